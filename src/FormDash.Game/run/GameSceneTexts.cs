using FormDash.Engine;

namespace FormDash.Game;

/// <summary>The game scene's fixed labels that follow the chosen language: the lose panel's restart and menu
/// buttons and its key hint, the start panel's key hint, the caption beside the record, the cover's form
/// names, the line that progress cannot be saved, and the video continue's ready panel and the count-in's line. The scene builder sets the fields; <see cref="Apply"/> fills them.</summary>
public sealed class GameSceneTexts : Component
{
    public Text? Restart_button;
    public Text? Menu_button;
    public Text? Lose_keys_hint;
    public Text? Start_keys_hint;
    public Text? Best_text;
    public Text? Cover_forms_text;
    public Text? Challenge_claim_button;
    public Text? Pause_title;
    public Text? Pause_hint;
    public Text? No_save;
    public Text? Ready_text;
    public Text? Ready_keys_hint;
    public Text? Count_in_hint;

    /// <summary>The lose panel's key hint without and with the continue button (see <see cref="LosePanelLayout"/>).</summary>
    public string Lose_hint { get; private set; } = BuiltInLanguage.English.Lose_keys_hint;
    public string Lose_hint_continue { get; private set; } = BuiltInLanguage.English.Lose_keys_hint_continue;

    /// <summary>Fills the labels from <paramref name="language"/> (complete, see <see cref="Languages.Texts"/>; the
    /// built-in English when there is none).</summary>
    public void Apply(Language? language)
    {
        var texts = BuiltInLanguage.Or(language);
        SetText(Restart_button, texts.Restart_button);
        SetText(Menu_button, texts.Menu_button);
        Lose_hint = texts.Lose_keys_hint;
        Lose_hint_continue = texts.Lose_keys_hint_continue;
        SetText(Lose_keys_hint, Lose_hint);
        SetText(Start_keys_hint, texts.Start_keys_hint);
        SetText(Best_text, texts.Best_text);
        SetText(Cover_forms_text, texts.Cover_forms_text);
        SetText(Challenge_claim_button, texts.Challenge_claim_button);
        SetText(Pause_title, texts.Pause_title);
        SetText(Pause_hint, texts.Pause_hint);
        SetText(No_save, texts.Menu_no_save_text);
        SetText(Ready_text, texts.Press_when_you_are_ready);
        SetText(Ready_keys_hint, texts.Continue_ready_keys_hint);
        SetText(Count_in_hint, texts.Continue_count_in_hint);
    }

    private static void SetText(Text? label, string value)
    {
        if (label is not null) label.Value = value;
    }
}
