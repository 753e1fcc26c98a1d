using FormDash.Engine;

namespace FormDash.Game;

/// <summary>The run's challenge result panel, low on the screen above the form panels: the challenge's text, its
/// reward beside a coin, a progress bar with the progress line on it, and the claim button. Its "Show" animation
/// ends with the event that shows the next queued result.</summary>
internal static class ResultPanelBuilder
{
    public const float PanelY = -500f;

    public static SceneObject Build(SceneObject canvas, MainGameScript mgs, GameSceneTexts texts)
    {
        // Only the claim button takes touches: a tap elsewhere on the panel still reaches a crate on the track behind it.
        // Over the form panels, which keep to the bottom.
        var image = Ui.Anchored(Ui.Panel(canvas, "Challenge result panel", 0, PanelY, 960, 230, Color.Hex("1E2433EB"), radius: 44), UiAnchor.Bottom);
        image.Border = Ui.Gold.WithAlpha(0.8f);
        var panel = image.GameObject;
        panel.AddComponent(new CanvasGroup { Alpha = 0 });

        mgs.Challenge_result_text = Ui.Label(panel, "Challenge text", -110, 52, 680, 100, "", 40, Ui.Paper, bold: true, align: TextAlign.Left);
        var bar = ChallengeRowLook.Bar(panel, "Progress", -110, -48, 680, 54, out var filled, out var empty);
        mgs.Challenge_result_progress_image = filled;
        mgs.Challenge_result_progress_background = empty;
        mgs.Challenge_result_progress_text = Ui.Label(bar, "Progress text", 0, 0, 660, 50, "", 32, Ui.Paper, bold: true, outline: true);

        mgs.Challenge_result_reward = ChallengeRowLook.Reward(panel, 340, 58);
        var claim = Ui.Button(panel, "Claim button", 340, -46, 200, 92, Ui.Good, BuiltInLanguage.English.Challenge_claim_button, 40);
        claim.Interactable = false;
        mgs.GetRewardButton = claim;
        texts.Challenge_claim_button = Ui.LabelOf(claim);

        panel.AddComponent(new Animator { Controller = ChallengeAnimations.ResultPanel(PanelY) });
        panel.AddComponent(new For_animator { MGS = mgs });
        return panel;
    }
}
