/*
 * Checks the track viewer through a headless game, comparing what it shows with the track sets
 * themselves and with literal texts. Each test starts its own run, sends taps, keys, scrolls or
 * drags, advances frames or seconds so the scene can respond, and then reads the TrackViewer
 * component, the camera or the on-screen texts. Input alone proves nothing until time has passed,
 * because the camera glides to its target. Tests of the menu and of languages start in the menu
 * and reach the viewer by a scene change.
 */
using System.Numerics;
using FormDash.Engine;

namespace FormDash.Game.Tests;

/// <summary>The track viewer (scene 2) run headless: every piece of every set laid out and labelled, the camera
/// moved by the buttons, the keys, the wheel and a drag, and the way back to the menu.</summary>
public class TrackViewerTests
{
    /// <summary>
    /// The device language is fixed to English because the tests using this helper compare with
    /// literal English texts.
    /// </summary>
    private static GameRun Viewer(string deviceLanguage = "English") =>
        new(startScene: TrackViewerScene.Index, deviceLanguage: deviceLanguage);

    /// <summary>
    /// Looks the component up in the current scene, so call it again after a scene change; a
    /// missing viewer fails with a clear message.
    /// </summary>
    private static TrackViewer ViewerOf(GameRun run) =>
        run.Scene.FindComponent<TrackViewer>() ?? throw new InvalidOperationException("No track viewer in the scene.");

    /// <summary>
    /// Reads the real camera rather than the viewer's Focus, so a test sees whether the view itself
    /// moved.
    /// </summary>
    private static float CameraZ(GameRun run) => run.Scene.MainCamera!.Transform.Position.Z;

    private static string TextOf(GameRun run, string name) => run.Scene.Find(name)!.GetComponent<Text>()!.Value;

    private static readonly Dictionary<Form, string> GateLines = new()
    {
        [Form.Pillar] = "Gate: Pillar", [Form.Cube] = "Gate: Cube", [Form.Slab] = "Gate: Slab",
    };

    /// <summary>
    /// Counted from the sets rather than written as a number, so adding a base piece does not break
    /// the card texts expected below.
    /// </summary>
    private static int BaseSetSize => TrackSets.AllTracks(new PickupTemplates())[0].Objects.Length;

    [Fact]
    public void Every_piece_of_every_set_is_laid_out_once_in_set_order_without_overlapping()
    {
        using var run = Viewer();
        Assert.Equal(TrackViewerScene.Index, run.Scene.Index);
        Assert.Empty(run.Problems);
        var sets = TrackSets.AllTracks(new PickupTemplates());
        var pieces = ViewerOf(run).Pieces;
        // Flattens the sets to (set index, piece name) pairs. The sequences are compared in order,
        // so a missing, repeated or swapped piece fails.
        var expected = sets.SelectMany((set, s) => set.Objects.Select(t => (s, t.Name))).ToList();
        Assert.Equal(expected, pieces.Select(p => (p.Set, p.Piece!.Name)));
        for (var i = 0; i < pieces.Count; i++)
        {
            var piece = pieces[i];
            Assert.False(piece.Piece!.IsDestroyed);
            Assert.Same(run.Scene, piece.Piece.Scene);
            Assert.True(piece.Length > 0);
            // The camera's stop for a piece must lie within that piece's own stretch of track.
            Assert.InRange(piece.StopZ, piece.NearZ, piece.NearZ + piece.Length);
            // Pieces may touch or leave a gap, but none may begin before the previous one ends.
            if (i > 0) Assert.True(piece.NearZ >= pieces[i - 1].NearZ + pieces[i - 1].Length, $"piece {i} overlaps the one before");
        }
    }

    [Fact]
    public void Each_piece_is_labelled_with_its_set_and_the_form_its_gate_lets_through()
    {
        using var run = Viewer();
        var pieces = ViewerOf(run).Pieces;
        foreach (var piece in pieces)
        {
            // Inactive children are searched too, so a gate counts even if its object is switched
            // off.
            var gate = piece.Piece!.GetComponentInChildren<GateForm>(includeInactive: true);
            Assert.NotNull(gate);
            // A cross-shaped hole names both its forms.
            var line = gate.AlsoFits is { } also ? GateLines[gate.Fits] + " / " + GateLines[also]["Gate: ".Length..] : GateLines[gate.Fits];
            // For two forms the second loses its prefix, giving for example "Gate: Pillar / Slab".
            Assert.Equal(line, piece.GateLabel!.Text);
            Assert.False(string.IsNullOrWhiteSpace(piece.SetLabel!.Text));
            // The labels stand above the gate's wall, where the camera sees them over it.
            Assert.True(piece.GateLabel.Anchor.Y > FormGeometry.WallHeight);
            // The label must share the Z of the gate's wall, not of the piece's middle or edge.
            Assert.Equal(gate.Wall!.Transform.Position.Z, piece.GateLabel.Anchor.Z, 3);
        }
        Assert.All(pieces.Where(p => p.Set == 0), p => Assert.Equal("Base set", p.SetLabel!.Text));
        Assert.All(pieces.Where(p => p.Set == 1), p => Assert.Equal("Sunset set", p.SetLabel!.Text));
        // No set is left with the stand-in name "Set N".
        Assert.DoesNotContain(pieces, p => p.SetLabel!.Text.StartsWith("Set ", StringComparison.Ordinal));
        // Every set reads differently.
        Assert.Equal(pieces.Select(p => p.Set).Distinct().Count(), pieces.Select(p => p.SetLabel!.Text).Distinct().Count());
    }

    [Fact]
    public void The_card_names_the_piece_shown_and_follows_the_next_button()
    {
        using var run = Viewer();
        var pieces = ViewerOf(run).Pieces;
        // The card counts from 1 within the set, while Current counts from 0 over the whole row.
        Assert.Equal($"Base set  ·  1 / {BaseSetSize}", TextOf(run, "Piece text"));
        Assert.Equal(GateLines[pieces[0].Fits!.Value], TextOf(run, "Gate text"));
        run.Tap("Next button");
        run.Seconds(1);
        Assert.Equal($"Base set  ·  2 / {BaseSetSize}", TextOf(run, "Piece text"));
        Assert.Equal(GateLines[pieces[1].Fits!.Value], TextOf(run, "Gate text"));
    }

    [Theory]
    [InlineData(Key.Right, 1)]
    [InlineData(Key.D, 1)]
    [InlineData(Key.Left, 0)] // already at the first piece: the previous button is off, so the key does nothing
    [InlineData(Key.A, 0)]
    public void Keys_step_the_camera_as_the_buttons_do(Key key, int expectedPiece)
    {
        using var run = Viewer();
        var viewer = ViewerOf(run);
        run.Key(key);
        run.Seconds(1);
        Assert.Equal(expectedPiece, viewer.Current);
        // Focus must have settled on the piece's stop, not merely have Current changed. For the
        // keys expected to do nothing, that is the first stop.
        Assert.Equal(viewer.Pieces[expectedPiece].StopZ, viewer.Focus, 2);
    }

    [Fact]
    public void Next_and_previous_glide_between_gates_and_stop_at_the_ends()
    {
        using var run = Viewer();
        var viewer = ViewerOf(run);
        var pieces = viewer.Pieces;
        // Camera Z and StopZ are not compared directly; the test measures travel from this
        // starting point, so any fixed offset between them cancels out.
        var start = CameraZ(run);
        Assert.False(run.Scene.Find("Previous button")!.GetComponent<Button>()!.Interactable);
        run.Key(Key.Right);
        run.Frames(2);
        // Two frames after the key the camera must be strictly between the stops, which rules out
        // both a jump and no movement.
        Assert.InRange(CameraZ(run), start + 0.01f, start + pieces[1].StopZ - pieces[0].StopZ - 0.01f); // on its way
        run.Seconds(1);
        Assert.Equal(start + pieces[1].StopZ - pieces[0].StopZ, CameraZ(run), 2);

        // From piece 1 it takes Count - 2 steps to reach the last piece, so four of these presses
        // are surplus and must not carry Current past the end.
        for (var i = 0; i < pieces.Count + 2; i++) run.Key(Key.Right);
        run.Seconds(2);
        Assert.Equal(pieces.Count - 1, viewer.Current);
        Assert.False(run.Scene.Find("Next button")!.GetComponent<Button>()!.Interactable);
        // Stepping back by one shows that the surplus presses were not stored up: a single tap
        // leaves the last piece.
        run.Tap("Previous button");
        run.Seconds(1);
        Assert.Equal(pieces.Count - 2, viewer.Current);
    }

    [Fact]
    public void The_wheel_and_a_drag_move_the_camera_along_the_row_and_no_further_than_its_ends()
    {
        using var run = Viewer();
        var viewer = ViewerOf(run);
        var start = CameraZ(run);
        // One notch up moves forward, one down comes back.
        run.Runtime.Input.Scroll(Vector2.Zero, 120);
        run.Seconds(1);
        // Scroll amounts are in canvas units, so 120 of them become metres of track when divided
        // by CanvasPerMetre.
        Assert.Equal(start + 120 / viewer.CanvasPerMetre, CameraZ(run), 2);
        run.Runtime.Input.Scroll(Vector2.Zero, -120);
        run.Seconds(1);
        Assert.Equal(start, CameraZ(run), 2);

        // Dragging the track down the screen pulls the camera forward.
        var input = run.Runtime.Input;
        // The pointer travels from y = 300 to y = -300, 600 canvas units in all, and the camera
        // must advance by that distance in metres.
        input.PointerDown(new Vector2(0, 300));
        input.PointerMove(new Vector2(0, 0));
        input.PointerMove(new Vector2(0, -300));
        input.PointerUp(new Vector2(0, -300));
        run.Seconds(1);
        Assert.Equal(start + 600 / viewer.CanvasPerMetre, CameraZ(run), 1);

        // Far past either end the camera stays on the row.
        run.Runtime.Input.Scroll(Vector2.Zero, 1_000_000);
        run.Seconds(2);
        // Equality shows both that the limit is reached and that it is not passed.
        Assert.Equal(viewer.MaxFocus, viewer.Focus, 2);
        run.Runtime.Input.Scroll(Vector2.Zero, -1_000_000);
        run.Seconds(2);
        Assert.Equal(viewer.MinFocus, viewer.Focus, 2);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_back_button_and_Escape_open_the_menu(bool byKey)
    {
        using var run = Viewer();
        if (byKey) run.Key(Key.Escape);
        else run.Tap("Back button");
        // The scene change needs frames to take effect before the current scene is read.
        run.Frames(2);
        Assert.Equal(MenuScene.Index, run.Scene.Index);
        Assert.Empty(run.Problems);
    }

    /// <summary>
    /// The gate lines are indexed by the number of the Form, so their order must match that enum.
    /// </summary>
    public static TheoryData<int, string, string, string, string[]> Languages => new()
    {
        // stored language code, title, back button, name of the first set, gate line per form
        { 1, "Все трассы", "Меню", "Основной набор", ["Ворота: Столб", "Ворота: Куб", "Ворота: Плита"] },
        { 2, "Alle Strecken", "Menü", "Basisstrecken", ["Tor: Säule", "Tor: Würfel", "Tor: Platte"] },
    };

    [Theory]
    [MemberData(nameof(Languages))]
    public void The_viewer_speaks_the_chosen_language(int code, string title, string back, string firstSet, string[] gates)
    {
        using var run = new GameRun(startScene: MenuScene.Index);
        // The language is stored while the menu is still open, so the viewer loaded afterwards
        // must build its texts from the saved choice.
        var sl = run.Store;
        sl.Set(ref sl.data.Choosed_language_code, code);
        sl.Save(false);
        run.Runtime.Scenes.LoadScene(TrackViewerScene.Index);
        run.Frames(2);
        var viewer = ViewerOf(run);
        Assert.Equal(title, TextOf(run, "Title"));
        Assert.Equal(back, Ui.LabelOf(viewer.Back_button!).Value);
        Assert.Equal(firstSet, viewer.Pieces[0].SetLabel!.Text);
        // A gate with two forms joins the full first line to the second's name, cut after its
        // colon: "Tor: Säule / Platte". Searching for the colon suits prefixes of different
        // lengths.
        Assert.All(viewer.Pieces, p => Assert.Equal(
            p.AlsoFits is { } also ? gates[(int)p.Fits!.Value] + " / " + gates[(int)also][(gates[(int)also].IndexOf(": ", StringComparison.Ordinal) + 2)..] : gates[(int)p.Fits!.Value],
            p.GateLabel!.Text));
        Assert.Equal($"{firstSet}  ·  1 / {BaseSetSize}", TextOf(run, "Piece text"));
        // Every set has a name of its own in the language.
        Assert.Equal(viewer.Pieces.Select(p => p.Set).Distinct().Count(), viewer.Pieces.Select(p => p.SetLabel!.Text).Distinct().Count());
    }

    [Fact]
    public void The_menus_track_viewer_button_leads_to_the_viewer_and_its_back_button_home_again()
    {
        using var run = new GameRun(startScene: MenuScene.Index, gameService: "offline");
        // A function rather than a variable, so each poll finds the button afresh in the current
        // scene.
        SceneObject Button() => run.Scene.Find("Track viewer button")!;
        Assert.True(run.Until(() => run.Scene.Ui.WouldTap(Button()), 5f), "the track viewer button never became tappable");
        run.Tap(Button());
        run.Frames(1);
        Assert.Equal(TrackViewerScene.Index, run.Scene.Index);
        // Arriving by button must give a filled row, not just the right scene index.
        Assert.NotEmpty(ViewerOf(run).Pieces);
        run.Tap("Back button");
        run.Frames(1);
        Assert.Equal(MenuScene.Index, run.Scene.Index);
        Assert.Empty(run.Problems);
    }

    [Fact]
    public void A_language_just_chosen_in_the_menu_is_the_viewers()
    {
        using var run = new GameRun(startScene: MenuScene.Index, gameService: "offline");
        SceneObject Control(string name) => run.Scene.Find(name)!;
        // Waits until a tap would really land, since a tap sent too early would not reach the
        // button.
        Assert.True(run.Until(() => run.Scene.Ui.WouldTap(Control("Language button")), 5f), "the language button never became tappable");
        run.Tap(Control("Language button")); // English to Russian
        // Follows the language tap directly, with no restart between, so the viewer must see a
        // choice made moments ago.
        run.Tap(Control("Track viewer button"));
        run.Frames(1);
        Assert.Equal(TrackViewerScene.Index, run.Scene.Index);
        Assert.Equal("Все трассы", TextOf(run, "Title"));
    }

    [Fact]
    public void A_set_without_a_name_in_the_language_is_called_by_its_number_and_a_missing_file_keeps_English()
    {
        // The index is zero-based and the shown number one-based, so 5 reads as 6.
        Assert.Equal("Set 6", TrackViewer.SetName(BuiltInLanguage.StandIn("Missing"), 5));
        // Only the numbered pattern is supplied here, so the set's name must come from filling
        // {0}.
        Assert.Equal("Набор 6", TrackViewer.SetName(BuiltInLanguage.Complete(new Language { Track_viewer_set_text = "Набор {0}" }, "Partial"), 5));
        // With no language at all the English names still apply, for sets and gates alike.
        Assert.Equal("Base set", TrackViewer.SetName(null, 0));
        Assert.Equal("Gate: Slab", TrackViewer.GateLine(null, Form.Slab));
        Assert.Equal("Gate: Pillar / Slab", TrackViewer.GateLine(null, Form.Pillar, Form.Slab));
        // A piece without a form gets an empty line, not a bare "Gate: " prefix.
        Assert.Equal("", TrackViewer.GateLine(null, null));
    }
}
