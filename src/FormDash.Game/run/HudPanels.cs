using FormDash.Engine;

namespace FormDash.Game;

/// <summary>The run's heads-up display: the star and coin counter panels at the top, the points and the record,
/// the pickup multiplier, the freeze countdown ring, the control-defrost line, the menu button and the debug
/// overlay with its hold-to-freeze button (shown while the developer switch is on, see <see cref="DebugSwitch"/>).
/// On a wider or taller screen the counters and the menu button keep to the top corners, the points and the record
/// to the top edge, the control-defrost line to the bottom, over the form panels.</summary>
internal static class HudPanels
{
    public static void Build(SceneObject canvas, MainGameScript mgs, GameSceneTexts texts)
    {
        var starPanel = Ui.Anchored(CounterPanel(canvas, "Stars panel", -290, "★", Palette.Star, info: 1, mgs, out var stars), UiAnchor.TopLeft);
        var coinPanel = Ui.Anchored(CounterPanel(canvas, "Coins panel", 290, "", Palette.Coin, info: 2, mgs, out var coins), UiAnchor.TopRight);
        starPanel.AddComponent(new CounterPanelLink { Follower = coinPanel });
        mgs.Stars = stars;
        mgs.Coins = coins;

        mgs.Points_text = Ui.Anchored(Ui.Label(canvas, "Points", 0, 640, 640, 200, "0", 170, Ui.Paper, bold: true, outline: true), UiAnchor.Top);
        mgs.Points_text.GameObject.AddComponent(new Animator { Controller = GameAnimations.Points() });
        var best = Ui.Anchored(Ui.Label(canvas, "Best", -120, 515, 200, 60, BuiltInLanguage.English.Best_text, 40, Ui.Gold, bold: true, align: TextAlign.Right, outline: true), UiAnchor.Top);
        mgs.Record_text = Ui.Anchored(Ui.Label(canvas, "Record", 120, 515, 220, 64, "", 52, Ui.Paper, bold: true, align: TextAlign.Left, outline: true), UiAnchor.Top);
        best.GameObject.AddComponent(new CompanionLabel { Target = mgs.Record_text });
        texts.Best_text = best;

        mgs.Multiplication_text = Ui.Anchored(Ui.Label(canvas, "Multiplier", -430, 610, 180, 80, "X1", 56, Ui.Gold, bold: true, outline: true), UiAnchor.TopLeft);

        var ring = Ui.Panel(canvas, "Freeze ring", 0, 320, 230, 230, Palette.Ice.WithAlpha(0.85f), ImageShape.Circle);
        ring.FillMethod = FillMethod.Radial;
        ring.FillAmount = 0;
        mgs.Control_freezer_timer_image = ring;
        mgs.Control_freezer_timer_text = Ui.Label(ring.GameObject, "Freeze time", 0, 0, 200, 100, "", 64, Ui.Ink, bold: true);
        mgs.Control_defrosts_text = Ui.Anchored(Ui.Label(canvas, "Control defrosts", 0, -612, 760, 56, "", 38, Ui.Paper, outline: true), UiAnchor.Bottom);
        var noSave = Ui.Anchored(Ui.Label(canvas, "No save", 0, 455, 960, 50, BuiltInLanguage.English.Menu_no_save_text, 34, Ui.Danger, bold: true, outline: true), UiAnchor.Top);
        noSave.GameObject.SetActive(false);
        mgs.No_save_text = noSave;
        texts.No_save = noSave;

        Ui.Anchored(Ui.Button(canvas, "Menu button", -470, 730, 104, 104, Ui.Shade, "←", 64, mgs.Menu), UiAnchor.TopLeft);

        // The overlay sits on a canvas of its own above the run's panels, on a dark backdrop so it reads over any scene.
        var overlay = Ui.Canvas(canvas.Scene!, "Debug canvas", sortOrder: 50);
        var debug = Ui.Anchored(Ui.Label(overlay, "Debug", -130, 230, 780, 660, "", 34, Ui.Paper, align: TextAlign.Left), UiAnchor.Left);
        debug.VerticalAlign = -1;
        debug.ShrinkToFit = false;
        debug.Padding = 28;
        debug.GameObject.AddComponent(new Image { Color = Color.Hex("10141FD0"), Shape = ImageShape.RoundedRectangle, CornerRadius = 28 });
        var freeze = Ui.Button(debug.GameObject, "Freeze button", 0, -400, 400, 100, Ui.Accent, "Hold to freeze", 38);
        freeze.OnPress.AddListener(mgs.FreezeDebugOn);
        freeze.OnRelease.AddListener(mgs.FreezeDebugOff);
        debug.GameObject.SetActive(mgs.DebugMode);
        mgs.DebugText = debug;
    }

    private static SceneObject CounterPanel(SceneObject canvas, string name, float x, string icon, Color iconColour, int info,
        MainGameScript mgs, out SceneObject counter)
    {
        var panel = Ui.Panel(canvas, name, x, GameAnimations.CounterHiddenY, 440, 120, Ui.Shade, radius: 60).GameObject;
        panel.AddComponent(new CanvasGroup { Alpha = 0 });
        if (icon.Length > 0) Ui.Label(panel, "Icon", -160, 2, 100, 100, icon, 80, iconColour, bold: true);
        else
        {
            // A coin: a gold disc with a darker rim.
            var coin = Ui.Panel(panel, "Icon", -160, 0, 74, 74, iconColour, ImageShape.Circle);
            coin.Border = Color.Hex("B07F00");
            Ui.Panel(coin.GameObject, "Shine", -12, 12, 22, 22, Color.Hex("FFE89A"), ImageShape.Circle);
        }
        counter = Ui.Element(panel, name == "Stars panel" ? "Stars" : "Coins", 50, 0, 300, 100);
        counter.AddComponent(new Text { Value = "0", FontSize = 64, Color = Ui.Paper, Bold = true, Align = TextAlign.Left });
        panel.AddComponent(new Animator { Controller = GameAnimations.Counter(info, leads: info == 1) });
        panel.AddComponent(new For_animator { MGS = mgs });
        return panel;
    }
}
