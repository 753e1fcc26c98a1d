using FormDash.Engine;

namespace FormDash.Game;

/// <summary>The panels of a run's moments: the start panel (the start control), the message panel (a notice of the
/// band at the top, <see cref="NoticeBand"/>), the lose
/// panel with the continue, restart and menu buttons, and the cover panel over everything.</summary>
internal static class RunPanels
{
    /// <summary>The start panel's height and size: above the first gate as the body stands at the start (and above
    /// the gate ahead while a continue waits), under the points.</summary>
    public const float StartY = 440f, StartWidth = 520f, StartHeight = 200f;

    public static void Build(SceneObject canvas, SceneObject coverCanvas, MainGameScript mgs, GameSceneTexts texts)
    {
        // Over the track ahead, clear of the first gate and the body, and narrow enough to leave the booster column
        // at the right edge clear.
        var start = Faded(Ui.Panel(canvas, "Start info panel", 0, StartY, StartWidth, StartHeight, Color.Hex("FFFFFFEB"), radius: 44, blocksTouches: true));
        start.AddComponent(new Button()).OnClick.AddListener(mgs.StartMoving);
        mgs.Start_text = Ui.Label(start, "Start text", 0, 28, 480, 124, "", 50, Ui.Ink, bold: true);
        texts.Start_keys_hint = Ui.Label(start, "Keys", 0, -66, 480, 48, BuiltInLanguage.English.Start_keys_hint, 32, Color.Hex("5B6478"));
        texts.Start_keys_hint.Wrap = false; // one line, smaller where a language's hint is long: a key and its word stay together
        start.AddComponent(new Animator { Controller = GameAnimations.StartPanel() });
        mgs.Start_info_panel = start;

        // In the band of notices under the top row, which keeps to the top of the screen.
        var down = Faded(Ui.Anchored(Ui.Panel(canvas, "Down panel", 0, NoticeBand.Y, NoticeBand.Width, 110, Ui.Shade, radius: 36), UiAnchor.Top));
        Ui.Label(down, "Message", 0, 0, NoticeBand.Width - 50, 96, "", 38, Ui.Paper, bold: true);
        down.AddComponent(new Animator { Controller = GameAnimations.DownPanel() });
        mgs.Down_panel = down;

        var lose = Faded(Ui.Panel(canvas, "Lose panel", 0, LosePanelLayout.PanelY, 900, LosePanelLayout.Open.Height, Color.Hex("1E2433F0"), radius: 56, blocksTouches: true));
        mgs.Lose_text = Ui.Label(lose, "Lose text", 0, LosePanelLayout.Open.Title, 820, 130, "", 86, Ui.Paper, bold: true);
        var figures = LoseFigures(lose, mgs);
        var resume = Faded(Ui.Panel(lose, "Resume button", 0, LosePanelLayout.ResumeY, 760, 180, Ui.Good, radius: 54, blocksTouches: true));
        resume.AddComponent(new Button()).OnClick.AddListener(mgs.Continue);
        mgs.Resume_button_text = Ui.Label(resume, "Resume text", 0, 0, 700, 150, "", 48, Ui.Paper, bold: true);
        resume.AddComponent(new Animator { Controller = GameAnimations.ResumeButton() });
        mgs.Resume_button = resume;
        var restart = Ui.Button(lose, "Restart button", -170, LosePanelLayout.Open.Row, 300, 160, Ui.Accent, BuiltInLanguage.English.Restart_button, 60, mgs.StartRestarting);
        var menu = Ui.Button(lose, "Lose menu button", 170, LosePanelLayout.Open.Row, 300, 160, Color.Hex("56617A"), BuiltInLanguage.English.Menu_button, 60, mgs.Menu);
        texts.Restart_button = Ui.LabelOf(restart);
        texts.Menu_button = Ui.LabelOf(menu);
        texts.Lose_keys_hint = Ui.Label(lose, "Keys", 0, LosePanelLayout.Open.Hint, 820, 60, BuiltInLanguage.English.Lose_keys_hint, 34, Ui.Muted);
        lose.AddComponent(new Animator { Controller = GameAnimations.LosePanel() });
        lose.AddComponent(new LosePanelLayout
        {
            Resume = resume, Title = mgs.Lose_text, Figures = figures, Row = [restart.GameObject, menu.GameObject], Hint = texts.Lose_keys_hint, Texts = texts,
        });
        mgs.Lose_panel = lose;

        var front = Ui.Backdrop(coverCanvas, "Front panel", Color.Hex("1E2433")).GameObject;
        front.AddComponent(new CanvasGroup());
        Ui.Label(front, "Title", 0, 80, 900, 200, "FormDash", 140, Ui.Paper, bold: true);
        texts.Cover_forms_text = Ui.Label(front, "Forms", 0, -60, 900, 80, BuiltInLanguage.English.Cover_forms_text, 48, Color.Hex("AEB7CB"));
        front.AddComponent(new Animator { Controller = GameAnimations.FrontPanel() });
        front.AddComponent(new For_animator { MGS = mgs });
        mgs.Front_panel = front;
    }

    /// <summary>The lose panel's figures of the run: its points large, the best (or "New best!") under them, and the
    /// stars and coins it earned beside their icons.</summary>
    private static SceneObject LoseFigures(SceneObject lose, MainGameScript mgs)
    {
        var figures = Ui.Element(lose, "Figures", 0, LosePanelLayout.Open.Figures, 820, 300);
        mgs.Lose_points_text = Ui.Label(figures, "Points", 0, 0, 600, 150, "0", 140, Ui.Paper, bold: true);
        mgs.Lose_best_text = Ui.Label(figures, "Best", 0, -100, 760, 60, "", 44, Ui.Muted, bold: true);
        var earned = Ui.Element(figures, "Earned", 0, -180, 760, 70);
        Ui.Label(earned, "Star icon", -210, 2, 70, 70, "★", 60, Palette.Star, bold: true);
        mgs.Lose_stars_text = Ui.Label(earned, "Stars", -70, 0, 200, 70, "+0", 52, Ui.Paper, bold: true, align: TextAlign.Left);
        HudPanels.CoinIcon(earned, "Coin icon", 90, 0, 56);
        mgs.Lose_coins_text = Ui.Label(earned, "Coins", 230, 0, 200, 70, "+0", 52, Ui.Paper, bold: true, align: TextAlign.Left);
        return figures;
    }

    /// <summary>The panel's object with a canvas group that starts transparent, so it takes no touches until shown.</summary>
    private static SceneObject Faded(Image panel)
    {
        panel.GameObject.AddComponent(new CanvasGroup { Alpha = 0 });
        return panel.GameObject;
    }
}
