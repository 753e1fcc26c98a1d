using FormDash.Engine;

namespace FormDash.Game;

/// <summary>The game scene's fixed labels that follow the chosen language: the lose panel's restart and menu
/// buttons and its key hint, the start panel's key hint, the caption beside the record and the cover's form
/// names. The scene builder sets the fields; <see cref="Apply"/> fills them, keeping the built-in English text
/// of any label the language leaves empty.</summary>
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

    /// <summary>The lose panel's key hint without and with the continue button (see <see cref="LosePanelLayout"/>).</summary>
    public string Lose_hint { get; private set; } = BuiltInTexts.Lose_keys_hint;
    public string Lose_hint_continue { get; private set; } = BuiltInTexts.Lose_keys_hint_continue;

    public void Apply(Language? language)
    {
        BuiltInTexts.SetOr(Restart_button, language?.Restart_button, BuiltInTexts.Restart_button);
        BuiltInTexts.SetOr(Menu_button, language?.Menu_button, BuiltInTexts.Menu_button);
        Lose_hint = BuiltInTexts.Or(language?.Lose_keys_hint, BuiltInTexts.Lose_keys_hint);
        Lose_hint_continue = BuiltInTexts.Or(language?.Lose_keys_hint_continue, BuiltInTexts.Lose_keys_hint_continue);
        BuiltInTexts.SetOr(Lose_keys_hint, Lose_hint, BuiltInTexts.Lose_keys_hint);
        BuiltInTexts.SetOr(Start_keys_hint, language?.Start_keys_hint, BuiltInTexts.Start_keys_hint);
        BuiltInTexts.SetOr(Best_text, language?.Best_text, BuiltInTexts.Best_text);
        BuiltInTexts.SetOr(Cover_forms_text, language?.Cover_forms_text, BuiltInTexts.Cover_forms_text);
        BuiltInTexts.SetOr(Challenge_claim_button, language?.Challenge_claim_button, BuiltInTexts.Challenge_claim_button);
        BuiltInTexts.SetOr(Pause_title, language?.Pause_title, BuiltInTexts.Pause_title);
        BuiltInTexts.SetOr(Pause_hint, language?.Pause_hint, BuiltInTexts.Pause_hint);
    }
}
