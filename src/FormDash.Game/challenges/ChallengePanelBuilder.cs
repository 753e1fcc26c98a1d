using FormDash.Engine;

namespace FormDash.Game;

/// <summary>The menu's challenge panel: a backdrop over the menu that takes every touch, holding a card with the
/// title, a close button and three challenge rows. Each row shows the challenge's text, its reward beside a coin,
/// a progress bar with the progress line, the done mark, the claim button and the replace button.</summary>
internal static class ChallengePanelBuilder
{
    public const int Rows = 3;
    private const float RowHeight = 330f;
    private static readonly Color CardColour = Color.Hex("263044");
    private static readonly Color RowColour = Color.Hex("313C55");

    /// <summary>Builds the panel on <paramref name="canvas"/> for the component <paramref name="panel"/>; its close
    /// button joins <paramref name="closeButtons"/> (the buttons Escape stands for).</summary>
    public static void Build(SceneObject canvas, ChallengePanel panel, Notifier notifier, List<Button> closeButtons)
    {
        var root = Ui.Cover(canvas, "Challenge panel");
        root.AddComponent(new CanvasGroup { Alpha = 0 });
        Ui.Backdrop(root, "Backdrop", Color.Hex("10141FB8"));
        var card = Ui.Panel(root, "Card", 0, 60, 980, 1180, CardColour, radius: 48, blocksTouches: true);
        card.Border = Color.Hex("FFFFFF30");

        var labels = root.AddComponent(new MenuChallengeTexts());
        labels.Challenge_panel_title = Ui.Label(card.GameObject, "Title", -40, 500, 760, 110, BuiltInLanguage.English.Challenge_panel_title, 64, Ui.Paper, bold: true);
        labels.Challenge_claim_buttons = new Text[Rows];

        panel.n = notifier;
        panel.Challenge_panel = root;
        panel.Labels = labels;
        panel.challengestext = new Text[Rows];
        panel.Challenges_reward = new Text[Rows];
        panel.Challenge_reward_buttons = new Button[Rows];
        panel.Challenge_progress_image_filled = new Image[Rows];
        panel.Challenge_progress_image_background = new Image[Rows];
        panel.Challenge_state = new Image[Rows];
        panel.Challenge_progress_text = new Text[Rows];
        panel.Challenge_skip_buttons = new Button[Rows];
        closeButtons.Add(Ui.Button(card.GameObject, "Challenge close button", 410, 510, 104, 104, Color.Hex("3A4660"), "×", 64, panel.CloseChallengePanel));

        for (var k = 0; k < Rows; k++) labels.Challenge_claim_buttons[k] = Row(card.GameObject, panel, k, 270 - k * RowHeight);
        root.AddComponent(new Animator { Controller = MenuAnimations.Panel("Challenge panel") });
    }

    /// <summary>Row <paramref name="k"/>; answers its claim button's label.</summary>
    private static Text Row(SceneObject card, ChallengePanel panel, int k, float y)
    {
        var row = Ui.Panel(card, "Challenge row " + k, 0, y, 920, 300, RowColour, radius: 40).GameObject;
        // The text ends a little short of the replace button, so a long line never runs up against it.
        panel.challengestext[k] = Ui.Label(row, "Challenge text", -155, 70, 570, 130, "", 40, Ui.Paper, bold: true, align: TextAlign.Left);
        panel.Challenges_reward[k] = ChallengeRowLook.Reward(row, 360, 80);

        var bar = ChallengeRowLook.Bar(row, "Progress", -95, -62, 520, 56, out var filled, out var empty);
        panel.Challenge_progress_image_filled[k] = filled;
        panel.Challenge_progress_image_background[k] = empty;
        panel.Challenge_progress_text[k] = Ui.Label(bar, "Progress text", 0, 0, 500, 52, "", 32, Ui.Paper, bold: true, outline: true);

        var mark = Ui.Panel(row, "Done mark", -405, -62, 64, 64, Ui.Good.WithAlpha(0), ImageShape.Circle);
        var check = Ui.Label(mark.GameObject, "Check", 0, 0, 60, 60, "✓", 46, Ui.Paper.WithAlpha(0), bold: true);
        check.GameObject.AddComponent(new FollowAlpha { Source = mark });
        panel.Challenge_state[k] = mark;

        var index = k;
        var claim = Ui.Button(row, "Claim button " + k, 340, -62, 200, 96, Ui.Good, BuiltInLanguage.English.Challenge_claim_button, 40, () => panel.GetReward(index));
        claim.Interactable = false;
        panel.Challenge_reward_buttons[k] = claim;
        panel.Challenge_skip_buttons[k] = Ui.Button(row, "Replace button " + k, 205, 80, 80, 80, Ui.Accent, "↻", 50, () => panel.SkipChallenge(index));
        return Ui.LabelOf(claim);
    }
}
