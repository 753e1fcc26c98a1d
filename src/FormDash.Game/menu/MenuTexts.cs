using FormDash.Engine;

namespace FormDash.Game;

/// <summary>The menu's fixed labels that follow the chosen language: the tagline, the play label, the keys hint,
/// the record's caption, the no-save notice, the panels' titles and the loading caption. A label the language
/// has no text for keeps the built-in English one.</summary>
public sealed class MenuTexts : Component
{
    public Text? Tagline, Play, Keys, Best, No_save, Settings_title, Language_caption, Chest_title, Prize_button, Loading;

    /// <summary>The play sign before the language's word.</summary>
    public static string PlayLabel(string word) => "▶  " + word;

    public void Apply(Language? language)
    {
        var en = BuiltInLanguage.English;
        BuiltInTexts.SetOr(Tagline, language?.Menu_subtitle, en.Menu_subtitle);
        BuiltInTexts.SetOr(Play, language?.Play_button is { } play && !string.IsNullOrWhiteSpace(play) ? PlayLabel(play) : null, PlayLabel(en.Play_button));
        BuiltInTexts.SetOr(Keys, language?.Menu_keys_hint, en.Menu_keys_hint);
        BuiltInTexts.SetOr(Best, language?.Best_text, en.Best_text);
        BuiltInTexts.SetOr(No_save, language?.Menu_no_save_text, en.Menu_no_save_text);
        BuiltInTexts.SetOr(Settings_title, language?.Settings_title, en.Settings_title);
        BuiltInTexts.SetOr(Language_caption, language?.Settings_language_text, en.Settings_language_text);
        BuiltInTexts.SetOr(Chest_title, language?.Surprise_chest_panel_title, en.Surprise_chest_panel_title);
        BuiltInTexts.SetOr(Prize_button, language?.Surprise_chest_prize_button, en.Surprise_chest_prize_button);
        BuiltInTexts.SetOr(Loading, language?.Menu_loading_text, en.Menu_loading_text);
    }
}
