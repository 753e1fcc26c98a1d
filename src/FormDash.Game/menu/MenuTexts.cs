using FormDash.Engine;

namespace FormDash.Game;

/// <summary>The menu's fixed labels that follow the chosen language: the tagline, the play label, the keys hint,
/// the record's caption, the no-save notice, the panels' titles, the loading caption and the damaged save's notice.</summary>
public sealed class MenuTexts : Component
{
    public Text? Tagline, Play, Keys, Best, No_save, Settings_title, Language_caption, Chest_title, Prize_button, Loading;
    public Text? Save_notice_title, Save_notice_button;

    /// <summary>The play sign before the language's word.</summary>
    public static string PlayLabel(string word) => "▶  " + word;

    public void Apply(Language? language)
    {
        var texts = BuiltInLanguage.Or(language);
        Set(Tagline, texts.Menu_subtitle);
        Set(Play, PlayLabel(texts.Play_button));
        Set(Keys, texts.Menu_keys_hint);
        Set(Best, texts.Best_text);
        Set(No_save, texts.Menu_no_save_text);
        Set(Settings_title, texts.Settings_title);
        Set(Language_caption, texts.Settings_language_text);
        Set(Chest_title, texts.Surprise_chest_panel_title);
        Set(Prize_button, texts.Surprise_chest_prize_button);
        Set(Loading, texts.Menu_loading_text);
        Set(Save_notice_title, texts.Save_notice_title);
        Set(Save_notice_button, texts.Save_notice_button);
    }

    private static void Set(Text? label, string value)
    {
        if (label is not null) label.Value = value;
    }
}
