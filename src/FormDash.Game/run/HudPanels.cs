using FormDash.Engine;

namespace FormDash.Game;

/// <summary>The run's heads-up display: the star and coin counter panels at the top, the points and the record,
/// the pickup multiplier, the freeze countdown ring, the control-defrost line, the menu button and the debug
/// overlay with its hold-to-freeze button (shown while the developer switch is on, see <see cref="DebugSwitch"/>).</summary>
internal static class HudPanels
{
    public static void Build(SceneObject canvas, MainGameScript mgs, GameSceneTexts texts)
    {
        var starPanel = CounterPanel(canvas, "Stars panel", -290, "★", Palette.Star, info: 1, mgs, out var stars);
        var coinPanel = CounterPanel(canvas, "Coins panel", 290, "", Palette.Coin, info: 2, mgs, out var coins);
        starPanel.AddComponent(new CounterPanelLink { Follower = coinPanel });
        mgs.Stars = stars;
        mgs.Coins = coins;

        mgs.Points_text = Ui.Label(canvas, "Points", 0, 640, 640, 200, "0", 170, Ui.Paper, bold: true, outline: true);
        mgs.Points_text.GameObject.AddComponent(new Animator { Controller = GameAnimations.Points() });
        var best = Ui.Label(canvas, "Best", -120, 515, 200, 60, BuiltInLanguage.English.Best_text, 40, Ui.Gold, bold: true, align: TextAlign.Right, outline: true);
        mgs.Record_text = Ui.Label(canvas, "Record", 120, 515, 220, 64, "", 52, Ui.Paper, bold: true, align: TextAlign.Left, outline: true);
        best.GameObject.AddComponent(new CompanionLabel { Target = mgs.Record_text });
        texts.Best_text = best;

        mgs.Multiplication_text = Ui.Label(canvas, "Multiplier", -430, 610, 180, 80, "X1", 56, Ui.Gold, bold: true, outline: true);

        var ring = Ui.Panel(canvas, "Freeze ring", 0, 320, 230, 230, Palette.Ice.WithAlpha(0.85f), ImageShape.Circle);
        ring.FillMethod = FillMethod.Radial;
        ring.FillAmount = 0;
        mgs.Control_freezer_timer_image = ring;
        mgs.Control_freezer_timer_text = Ui.Label(ring.GameObject, "Freeze time", 0, 0, 200, 100, "", 64, Ui.Ink, bold: true);
        mgs.Control_defrosts_text = Ui.Label(canvas, "Control defrosts", 0, -612, 760, 56, "", 38, Ui.Paper, outline: true);
        var noSave = Ui.Label(canvas, "No save", 0, 455, 960, 50, BuiltInLanguage.English.Menu_no_save_text, 34, Ui.Danger, bold: true, outline: true);
        noSave.GameObject.SetActive(false);
        mgs.No_save_text = noSave;
        texts.No_save = noSave;

        Ui.Button(canvas, "Menu button", -470, 730, 104, 104, Ui.Shade, "←", 64, mgs.Menu);

        // The overlay sits on a canvas of its own above the run's panels, on a dark backdrop so it reads over any scene.
        var overlay = Ui.Canvas(canvas.Scene!, "Debug canvas", sortOrder: 50);
        var debug = Ui.Label(overlay, "Debug", -130, 230, 780, 660, "", 34, Ui.Paper, align: TextAlign.Left);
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

    /// <summary>A coin as the HUD draws it: a gold disc with a darker rim and a shine.</summary>
    public static Image CoinIcon(SceneObject parent, string name, float x, float y, float size)
    {
        var coin = Ui.Panel(parent, name, x, y, size, size, Palette.Coin, ImageShape.Circle);
        coin.Border = Color.Hex("B07F00");
        var shine = size * 0.3f;
        Ui.Panel(coin.GameObject, "Shine", -size * 0.16f, size * 0.16f, shine, shine, Color.Hex("FFE89A"), ImageShape.Circle);
        return coin;
    }

    private static SceneObject CounterPanel(SceneObject canvas, string name, float x, string icon, Color iconColour, int info,
        MainGameScript mgs, out SceneObject counter)
    {
        var panel = Ui.Panel(canvas, name, x, GameAnimations.CounterHiddenY, 440, 120, Ui.Shade, radius: 60).GameObject;
        panel.AddComponent(new CanvasGroup { Alpha = 0 });
        if (icon.Length > 0) Ui.Label(panel, "Icon", -160, 2, 100, 100, icon, 80, iconColour, bold: true);
        else CoinIcon(panel, "Icon", -160, 0, 74);
        counter = Ui.Element(panel, name == "Stars panel" ? "Stars" : "Coins", 50, 0, 300, 100);
        counter.AddComponent(new Text { Value = "0", FontSize = 64, Color = Ui.Paper, Bold = true, Align = TextAlign.Left });
        panel.AddComponent(new Animator { Controller = GameAnimations.Counter(info, leads: info == 1) });
        panel.AddComponent(new For_animator { MGS = mgs });
        return panel;
    }
}
