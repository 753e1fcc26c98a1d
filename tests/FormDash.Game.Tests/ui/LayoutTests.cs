using System.Numerics;
using FormDash.Engine;

namespace FormDash.Game.Tests;

/// <summary>Every scene laid out for the window it is in: at each window's canvas the HUD keeps to its corners and
/// edges, the form panels to the bottom middle, menus and panels to the middle, what covers the screen covers all of
/// it, nothing shown falls off the screen, and each control answers a tap where it is drawn, after a panel and after
/// a resize as well. At 540 × 960 the layout is the portrait one, unmoved.</summary>
public class LayoutTests
{
    /// <summary>Windows of every shape: the default portrait, landscape, square, a full screen, taller than 9:16.</summary>
    public static TheoryData<int, int> Windows => new() { { 540, 960 }, { 1200, 675 }, { 800, 800 }, { 1920, 1080 }, { 540, 1200 } };

    private static readonly Vector2 Reference = Canvas.ReferenceSize;

    private static void Resize(GameRun run, int width, int height)
    {
        run.Runtime.Input.Resize(Canvas.SizeFor(width, height));
        run.Frames(1);
    }

    private static Vector2 CentreOf(Scene scene, string name) =>
        (scene.Find(name) ?? throw new InvalidOperationException($"No '{name}' in the scene.")).GetComponent<UiRect>()!.CanvasRect.Center;

    /// <summary>Where an element belonging to a part of the screen stands on a canvas, from where it stands on the
    /// reference one: it keeps its distance to that part (a corner, an edge, the middle).</summary>
    private static Vector2 Kept(Vector2 atReference, Vector2 part, Vector2 canvas) => atReference + part * (canvas - Reference);

    /// <summary>Each element stands on the scene's canvas as far from its part of the screen as on the reference one.</summary>
    private static void AssertKept(Scene scene, Dictionary<string, Vector2> reference, (string Name, Vector2 Part)[] parts)
    {
        foreach (var (name, part) in parts)
        {
            var at = CentreOf(scene, name);
            var kept = Kept(reference[name], part, scene.CanvasSize);
            Assert.True(Vector2.Distance(at, kept) < 0.5f, $"{name} stands at {at}, not at {kept}");
        }
    }

    /// <summary>The centres of <paramref name="names"/> in a fresh scene at the reference size.</summary>
    private static Dictionary<string, Vector2> ReferencePlaces(int scene, Action<GameRun> ready, IEnumerable<string> names)
    {
        using var run = new GameRun(startScene: scene, gameService: "offline");
        ready(run);
        return names.ToDictionary(n => n, n => CentreOf(run.Scene, n));
    }

    /// <summary>Every element of the scene that shows something (active, a graphic that is not clear, not faded out
    /// by a canvas group; a list's view for its content) lies on the canvas; lists those that do not.</summary>
    private static List<string> OffTheCanvas(Scene scene)
    {
        var half = scene.CanvasSize / 2 + new Vector2(1, 1);
        var off = new List<string>();
        void Walk(SceneObject o, float alpha)
        {
            if (!o.ActiveInHierarchy) return;
            if (o.GetComponent<CanvasGroup>() is { Enabled: true } group) alpha *= group.Alpha;
            if (alpha < 0.05f) return;
            var rect = o.GetComponent<UiRect>();
            var shows = o.GetComponent<Image>() is { Enabled: true, Color.A: > 0.05f } || o.GetComponent<Text>() is { Enabled: true, Value.Length: > 0 };
            if (rect is not null && shows && rect.CanvasRect is var (c, s) && s.X > 0 && s.Y > 0
                && (MathF.Abs(c.X) + s.X / 2 > half.X || MathF.Abs(c.Y) + s.Y / 2 > half.Y))
                off.Add($"{o.Name} at {c} size {s}");
            // A list's content shows only within its view, which the view's own rectangle stands for.
            if (o.GetComponent<ScrollView>() is not null)
            {
                if (rect?.CanvasRect is var (vc, vs) && (MathF.Abs(vc.X) + vs.X / 2 > half.X || MathF.Abs(vc.Y) + vs.Y / 2 > half.Y))
                    off.Add($"{o.Name} at {vc} size {vs}");
                return;
            }
            foreach (var child in o.Transform.Children) Walk(child.GameObject, alpha);
        }
        foreach (var canvas in scene.Ui.Canvases) Walk(canvas.GameObject, 1);
        return off;
    }

    /// <summary>Whether what takes a tap at the point belongs to <paramref name="panel"/>.</summary>
    private static bool CoveredBy(Scene scene, Vector2 point, SceneObject panel) =>
        scene.Ui.HitTest(point)?.Transform.IsChildOf(panel.Transform) == true;

    private static IEnumerable<Vector2> CornersAndMiddle(Scene scene)
    {
        var h = scene.CanvasSize / 2 - new Vector2(10, 10);
        return [Vector2.Zero, new(-h.X, -h.Y), new(h.X, -h.Y), new(-h.X, h.Y), new(h.X, h.Y)];
    }

    private static void MenuReady(GameRun run) =>
        Assert.True(run.Until(() => run.Scene.FindComponent<Main_menu>()!.Front_panel!.GetComponent<CanvasGroup>()!.Alpha <= 0, 3f), "the menu's cover never lifted");

    // The menu: the totals keep to the top corners, the title, the Play button and the icon row to the middle.
    private static readonly (string Name, Vector2 Part)[] MenuParts =
    [
        ("Stars panel", UiAnchor.TopLeft), ("Coins panel", UiAnchor.TopRight), ("Title", UiAnchor.Centre), ("Play button", UiAnchor.Centre),
        ("Shop button", UiAnchor.Centre), ("Settings button", UiAnchor.Centre), ("Track viewer button", UiAnchor.Centre),
    ];

    [Theory]
    [MemberData(nameof(Windows))]
    public void The_menu_keeps_its_totals_in_the_top_corners_and_its_controls_in_the_middle_and_they_answer_where_drawn(int width, int height)
    {
        var reference = ReferencePlaces(MenuScene.Index, MenuReady, MenuParts.Select(p => p.Name));
        using var run = new GameRun(startScene: MenuScene.Index, gameService: "offline");
        Resize(run, width, height);
        MenuReady(run);
        var scene = run.Scene;
        Assert.Equal(Canvas.SizeFor(width, height), scene.CanvasSize);
        AssertKept(scene, reference, MenuParts);
        Assert.Empty(OffTheCanvas(scene));
        foreach (var control in new[] { "Play button", "Shop button", "Challenges button", "Settings button", "Language button", "Track viewer button" })
            Assert.True(scene.Ui.WouldTap(scene.Find(control)!), $"a tap on {control} where it is drawn does not reach it");

        // A panel over the menu covers the whole screen, whatever its shape, and the menu answers again once it closes.
        foreach (var (open, panel, close) in new[] { ("Settings button", "Settings panel", "Settings close button"), ("Shop button", "Shop panel", "Shop close button"), ("Challenges button", "Challenge panel", "Challenge close button") })
        {
            run.Tap(open);
            run.Seconds(1);
            var shown = scene.Find(panel)!;
            Assert.All(CornersAndMiddle(scene), p => Assert.True(CoveredBy(scene, p, shown), $"{panel} leaves {p} uncovered on a {scene.CanvasSize} canvas"));
            Assert.Empty(OffTheCanvas(scene));
            run.Tap(close);
            run.Seconds(1);
            Assert.True(scene.Ui.WouldTap(scene.Find("Play button")!), $"Play does not answer after the {panel} closed");
        }
        run.Tap("Play button");
        Assert.True(run.Until(() => run.Scene.Index == GameScene.Index, 5f), "a tap on Play where it is drawn did not start a run");
        Assert.Empty(run.Problems);
    }

    // The run: the top row (the counters, the menu and pause buttons) keeps to the top corners and the band of notices
    // under it to the top, the booster column and the defrosts' count to the right edge, the form panels and the
    // warning under them to the bottom middle; the points stay over the horizon, which keeps to the middle.
    private static readonly (string Name, Vector2 Part)[] RunParts =
    [
        ("Stars panel", UiAnchor.TopLeft), ("Coins panel", UiAnchor.TopRight), ("Menu button", UiAnchor.TopLeft), ("Pause button", UiAnchor.TopRight),
        ("Down panel", UiAnchor.Top), ("Challenge result panel", UiAnchor.Top), ("Points", UiAnchor.Centre),
        ("Booster row", UiAnchor.Right), ("Defrosts", UiAnchor.Right), ("Left slot", UiAnchor.Bottom), ("Middle slot", UiAnchor.Bottom),
        ("Right slot", UiAnchor.Bottom), ("No save", UiAnchor.Bottom), ("Start info panel", UiAnchor.Centre), ("Lose panel", UiAnchor.Centre),
    ];

    private static void RunReady(GameRun run) => run.Ready();

    [Theory]
    [MemberData(nameof(Windows))]
    public void A_run_keeps_its_HUD_to_the_corners_and_its_form_panels_to_the_bottom_and_they_answer_where_drawn(int width, int height)
    {
        var reference = ReferencePlaces(GameScene.Index, RunReady, RunParts.Select(p => p.Name));
        using var run = new GameRun(gameService: "offline");
        Resize(run, width, height);
        run.Ready();
        var scene = run.Scene;
        AssertKept(scene, reference, RunParts);
        Assert.Empty(OffTheCanvas(scene));
        Assert.True(scene.Ui.WouldTap(scene.Find("Pause button")!));

        run.Tap("Start info panel");
        run.Seconds(0.5f);
        var mgs = run.Mgs;
        Assert.True(scene.Ui.WouldTap(scene.Find("Right slot")!), "the right form panel does not answer where it is drawn");
        var chosen = mgs.Right_panel.GetComponent<FormShape>()!.Form;
        run.Tap("Right slot");
        Assert.True(run.Until(() => mgs.Middle_panel.GetComponent<FormShape>()!.Form == chosen, 1f), "a tap on the right form panel did not swap to its form");
        Assert.Empty(OffTheCanvas(scene));
        Assert.Empty(run.Problems);
    }

    [Fact]
    public void A_resize_during_a_run_moves_the_form_panels_before_the_taps_read_after_it()
    {
        using var run = new GameRun(gameService: "offline");
        run.Ready();
        run.Tap("Start info panel");
        run.Seconds(0.5f);
        var mgs = run.Mgs;
        var slot = CentreOf(run.Scene, "Left slot");
        var wide = Canvas.SizeFor(1920, 1080);
        // The window went full screen: the size comes first, then a tap read on the new canvas, in one frame.
        var chosen = mgs.Left_panel.GetComponent<FormShape>()!.Form;
        run.Runtime.Input.Resize(wide);
        run.Runtime.Input.Tap(Kept(slot, UiAnchor.Bottom, wide));
        run.Frames(1);
        Assert.True(run.Until(() => mgs.Middle_panel.GetComponent<FormShape>()!.Form == chosen, 1f), "the tap on the moved panel did not swap");
        Assert.Empty(OffTheCanvas(run.Scene));
    }

    private static readonly (string Name, Vector2 Part)[] ViewerParts =
    [
        ("Back button", UiAnchor.TopLeft), ("Title", UiAnchor.Top), ("Piece card", UiAnchor.Bottom), ("Previous button", UiAnchor.Bottom), ("Next button", UiAnchor.Bottom),
    ];

    [Theory]
    [MemberData(nameof(Windows))]
    public void The_track_viewer_keeps_its_back_button_to_the_top_and_its_card_to_the_bottom(int width, int height)
    {
        var reference = ReferencePlaces(TrackViewerScene.Index, r => r.Frames(2), ViewerParts.Select(p => p.Name));
        using var run = new GameRun(startScene: TrackViewerScene.Index, gameService: "offline");
        Resize(run, width, height);
        var scene = run.Scene;
        AssertKept(scene, reference, ViewerParts);
        Assert.Empty(OffTheCanvas(scene));
        var viewer = scene.FindComponent<TrackViewer>()!;
        var before = viewer.Target;
        run.Tap("Next button");
        Assert.NotEqual(before, viewer.Target);
        // The drag surface covers the screen: a drag anywhere moves the camera, over the row's whole length.
        Assert.All(CornersAndMiddle(scene), p => Assert.NotNull(scene.Ui.HitTest(p)));
        Assert.Equal((viewer.MaxFocus - viewer.MinFocus) * viewer.CanvasPerMetre, viewer.Drag!.MaxOffset, 1);
    }

    [Fact]
    public void At_540_by_960_every_element_stands_where_the_portrait_layout_puts_it()
    {
        // A resize to the default window's canvas is no resize: the builders' own places.
        using var run = new GameRun(startScene: MenuScene.Index, gameService: "offline");
        Resize(run, 540, 960);
        MenuReady(run);
        Assert.Equal(Reference, run.Scene.CanvasSize);
        Assert.Equal(new Vector2(0, -340), CentreOf(run.Scene, "Play button"));
        Assert.Equal(new Vector2(-250, 850), CentreOf(run.Scene, "Stars panel"));
        Assert.Equal(new Vector2(250, 850), CentreOf(run.Scene, "Coins panel"));
        run.Runtime.Scenes.LoadScene(GameScene.Index);
        run.Frames(2);
        Assert.Equal(new Vector2(HudPanels.CornerX, HudPanels.TopRowY), CentreOf(run.Scene, "Pause button"));
        Assert.Equal(new Vector2(-HudPanels.CornerX, HudPanels.TopRowY), CentreOf(run.Scene, "Menu button"));
        Assert.Equal(new Vector2(GameAnimations.SlotX, ControlPanelBuilder.PanelY), CentreOf(run.Scene, "Right slot"));
    }
}
