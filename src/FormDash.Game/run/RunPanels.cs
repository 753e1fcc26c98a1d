using FormDash.Engine;

namespace FormDash.Game;

/// <summary>The panels of a run's moments: the start panel (the start control), the bottom message panel, the lose
/// panel with the continue, restart and menu buttons, and the cover panel over everything.</summary>
internal static class RunPanels
{
    public static void Build(SceneObject canvas, SceneObject coverCanvas, MainGameScript mgs, GameSceneTexts texts)
    {
        // Narrow enough to leave the booster column at the right edge clear.
        var start = Faded(Ui.Panel(canvas, "Start info panel", 0, 40, 560, 330, Color.Hex("FFFFFFEB"), radius: 48, blocksTouches: true));
        start.AddComponent(new Button()).OnClick.AddListener(mgs.StartMoving);
        mgs.Start_text = Ui.Label(start, "Start text", 0, 55, 510, 160, "", 58, Ui.Ink, bold: true);
        texts.Start_keys_hint = Ui.Label(start, "Keys", 0, -100, 510, 70, BuiltInLanguage.English.Start_keys_hint, 36, Color.Hex("5B6478"));
        texts.Start_keys_hint.Wrap = false; // one line, smaller where a language's hint is long: a key and its word stay together
        start.AddComponent(new Animator { Controller = GameAnimations.StartPanel() });
        mgs.Start_info_panel = start;

        // Messages stand over the form panels, at the bottom.
        var down = Faded(Ui.Anchored(Ui.Panel(canvas, "Down panel", 0, -480, 940, 130, Ui.Shade, radius: 40), UiAnchor.Bottom));
        Ui.Label(down, "Message", 0, 0, 880, 110, "", 42, Ui.Paper, bold: true);
        down.AddComponent(new Animator { Controller = GameAnimations.DownPanel() });
        mgs.Down_panel = down;

        var lose = Faded(Ui.Panel(canvas, "Lose panel", 0, 40, 900, 860, Color.Hex("1E2433F0"), radius: 56, blocksTouches: true));
        mgs.Lose_text = Ui.Label(lose, "Lose text", 0, 300, 820, 130, "", 86, Ui.Paper, bold: true);
        var resume = Faded(Ui.Panel(lose, "Resume button", 0, 80, 760, 180, Ui.Good, radius: 54, blocksTouches: true));
        resume.AddComponent(new Button()).OnClick.AddListener(mgs.Continue);
        mgs.Resume_button_text = Ui.Label(resume, "Resume text", 0, 0, 700, 150, "", 48, Ui.Paper, bold: true);
        resume.AddComponent(new Animator { Controller = GameAnimations.ResumeButton() });
        mgs.Resume_button = resume;
        var restart = Ui.Button(lose, "Restart button", -170, -180, 300, 160, Ui.Accent, BuiltInLanguage.English.Restart_button, 60, mgs.StartRestarting);
        var menu = Ui.Button(lose, "Lose menu button", 170, -180, 300, 160, Color.Hex("56617A"), BuiltInLanguage.English.Menu_button, 60, mgs.Menu);
        texts.Restart_button = Ui.LabelOf(restart);
        texts.Menu_button = Ui.LabelOf(menu);
        texts.Lose_keys_hint = Ui.Label(lose, "Keys", 0, -330, 820, 60, BuiltInLanguage.English.Lose_keys_hint, 34, Color.Hex("AEB7CB"));
        lose.AddComponent(new Animator { Controller = GameAnimations.LosePanel() });
        lose.AddComponent(new LosePanelLayout
        {
            Resume = resume, Title = mgs.Lose_text, Row = [restart.GameObject, menu.GameObject], Hint = texts.Lose_keys_hint, Texts = texts,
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

    /// <summary>The panel's object with a canvas group that starts transparent, so it takes no touches until shown.</summary>
    private static SceneObject Faded(Image panel)
    {
        panel.GameObject.AddComponent(new CanvasGroup { Alpha = 0 });
        return panel.GameObject;
    }
}
