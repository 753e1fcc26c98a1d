using FormDash.Engine;

namespace FormDash.Game;

/// <summary>The run's challenge result card, a notice of the band at the top of the screen (<see cref="NoticeBand"/>),
/// clear of the lane: the challenge's text over a progress bar with the progress line on it, and at the right its
/// reward beside a coin over the claim button. Its "Show" animation ends with the event that shows the next queued
/// result.</summary>
internal static class ResultPanelBuilder
{
    public const float PanelY = NoticeBand.Y;

    public static SceneObject Build(SceneObject canvas, MainGameScript mgs, GameSceneTexts texts)
    {
        // Only the claim button takes touches: a tap elsewhere on the card goes through to the track behind it.
        // In the band of notices under the top row, which keeps to the top of the screen.
        var image = Ui.Anchored(Ui.Panel(canvas, "Challenge result panel", 0, PanelY, NoticeBand.Width, NoticeBand.Height, Color.Hex("1E2433EB"), radius: 36), UiAnchor.Top);
        image.Border = Ui.Gold.WithAlpha(0.8f);
        var panel = image.GameObject;
        panel.AddComponent(new CanvasGroup { Alpha = 0 });

        mgs.Challenge_result_text = Ui.Label(panel, "Challenge text", -110, 32, 600, 56, "", 32, Ui.Paper, bold: true, align: TextAlign.Left);
        var bar = ChallengeRowLook.Bar(panel, "Progress", -110, -30, 600, 40, out var filled, out var empty);
        mgs.Challenge_result_progress_image = filled;
        mgs.Challenge_result_progress_background = empty;
        mgs.Challenge_result_progress_text = Ui.Label(bar, "Progress text", 0, 0, 580, 38, "", 26, Ui.Paper, bold: true, outline: true);

        mgs.Challenge_result_reward = ChallengeRowLook.Reward(panel, 330, 30, scale: 0.7f);
        var claim = Ui.Button(panel, "Claim button", 330, -30, 180, 60, Ui.Good, BuiltInLanguage.English.Challenge_claim_button, 30);
        claim.Interactable = false;
        mgs.GetRewardButton = claim;
        texts.Challenge_claim_button = Ui.LabelOf(claim);

        panel.AddComponent(new Animator { Controller = ChallengeAnimations.ResultPanel(PanelY) });
        panel.AddComponent(new For_animator { MGS = mgs });
        return panel;
    }
}
