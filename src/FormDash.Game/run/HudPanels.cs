using FormDash.Engine;

namespace FormDash.Game;

/// <summary>The run's heads-up display, all of it above the lane: the top row with the menu button, the star and coin
/// counter panels (each with its running "+N" of the pickups just taken, <see cref="RewardTally"/>) and the pause
/// button; under it the band where notices take turns (<see cref="NoticeBand"/>); then the points and the record, and
/// the pickup multiplier; the debug overlay with its hold-to-freeze button (shown while the developer switch is on,
/// see <see cref="DebugSwitch"/>). A freeze shows on the form panels (<see cref="ControlPanelBuilder"/>), the
/// defrosts' count beside the booster column (<see cref="BoosterRow"/>). On a wider or taller screen the top row keeps
/// to the top corners (the menu button and the star panel to the left one, the coin panel, the pause button and the
/// mute sign to the right one); the points, the record and the multiplier stay over the horizon, which keeps its
/// distance to the middle of the screen at every shape; the warning keeps to the foot of the screen.</summary>
internal static class HudPanels
{
    /// <summary>The top row's height, and the x of its corner buttons (the menu button on the left, the pause button on
    /// the right).</summary>
    public const float TopRowY = 895f, CornerX = 478f, CornerSize = 96f;

    /// <summary>The points' height: right above the horizon.</summary>
    public const float PointsY = 636f;

    /// <summary>The counter panels' size and their x (the star panel on the left, the coin panel mirrored).</summary>
    public const float CounterWidth = 320f, CounterHeight = 96f, CounterX = 230f;

    public static void Build(SceneObject canvas, MainGameScript mgs, GameSceneTexts texts)
    {
        var starPanel = Ui.Anchored(CounterPanel(canvas, "Stars panel", -CounterX, "★", Palette.Star, info: 1, mgs, out var stars), UiAnchor.TopLeft);
        var coinPanel = Ui.Anchored(CounterPanel(canvas, "Coins panel", CounterX, "", Palette.Coin, info: 2, mgs, out var coins), UiAnchor.TopRight);
        starPanel.AddComponent(new CounterPanelLink { Follower = coinPanel });
        mgs.Stars = stars;
        mgs.Coins = coins;
        var tally = canvas.AddComponent(new RewardTally
        {
            Stars = Tally(starPanel, "Stars tally", Palette.Star),
            Coins = Tally(coinPanel, "Coins tally", Palette.Coin),
        });
        mgs.Tally = tally;

        // The points, and beside them the record, sit right above the horizon: the lane (its farthest gate
        // included) lies below it, the band of notices above.
        mgs.Points_text = Ui.Label(canvas, "Points", 0, PointsY, 420, 130, "0", 160, Ui.Paper, bold: true, outline: true);
        mgs.Points_text.GameObject.AddComponent(new Animator { Controller = GameAnimations.Points() });
        var best = Ui.Label(canvas, "Best", 320, PointsY + 28, 180, 48, BuiltInLanguage.English.Best_text, 36, Ui.Gold, bold: true, outline: true);
        mgs.Record_text = Ui.Label(canvas, "Record", 320, PointsY - 26, 180, 60, "", 50, Ui.Paper, bold: true, outline: true);
        best.GameObject.AddComponent(new CompanionLabel { Target = mgs.Record_text });
        texts.Best_text = best;

        mgs.Multiplication_text = Ui.Label(canvas, "Multiplier", -330, PointsY, 160, 80, "X1", 56, Ui.Gold, bold: true, outline: true);

        // Under the form panels, at the foot of the screen: out of the lane, on its dark backing.
        var noSave = Ui.Anchored(Ui.Warning(canvas, "No save", 0, -932, 1000, 50, BuiltInLanguage.English.Menu_no_save_text, 28), UiAnchor.Bottom);
        noSave.GameObject.SetActive(false);
        mgs.No_save_text = noSave;
        texts.No_save = noSave;

        Ui.Anchored(Ui.Button(canvas, "Menu button", -CornerX, TopRowY, CornerSize, CornerSize, Ui.Shade, "←", 60, mgs.Menu), UiAnchor.TopLeft);
        // Under the pause button, while the sound is muted.
        Ui.Anchored(MuteSign.Build(canvas, CornerX, TopRowY - 100), UiAnchor.TopRight);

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

    /// <summary>The running "+N" at the right end of a counter panel.</summary>
    private static Text Tally(SceneObject panel, string name, Color colour)
    {
        var label = Ui.Label(panel, name, CounterWidth / 2 - 60, 0, 110, 70, "", 42, colour, bold: true, align: TextAlign.Right, outline: true);
        label.Color = colour.WithAlpha(0);
        return label;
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
        var panel = Ui.Panel(canvas, name, x, GameAnimations.CounterHiddenY, CounterWidth, CounterHeight, Ui.Shade, radius: CounterHeight / 2).GameObject;
        panel.AddComponent(new CanvasGroup { Alpha = 0 });
        if (icon.Length > 0) Ui.Label(panel, "Icon", -110, 2, 84, 84, icon, 66, iconColour, bold: true);
        else CoinIcon(panel, "Icon", -110, 0, 62);
        counter = Ui.Element(panel, name == "Stars panel" ? "Stars" : "Coins", 10, 0, 150, 84);
        counter.AddComponent(new Text { Value = "0", FontSize = 54, Color = Ui.Paper, Bold = true, Align = TextAlign.Left });
        panel.AddComponent(new Animator { Controller = GameAnimations.Counter(info, leads: info == 1) });
        panel.AddComponent(new For_animator { MGS = mgs });
        return panel;
    }
}
