using FormDash.Engine;

namespace FormDash.Game;

/// <summary>The challenge panel's fixed labels that follow the chosen language: the title and the rows' claim
/// buttons; a label the language leaves empty keeps its built-in English text.</summary>
public sealed class MenuChallengeTexts : Component
{
    public Text? Challenge_panel_title;
    public Text[] Challenge_claim_buttons = [];

    public void Apply(Language? language)
    {
        if (Challenge_panel_title is not null)
            Challenge_panel_title.Value = BuiltInLanguage.Or(language).Challenge_panel_title;
        foreach (var claim in Challenge_claim_buttons)
            claim.Value = BuiltInLanguage.Or(language).Challenge_claim_button;
    }
}
