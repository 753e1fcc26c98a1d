using FormDash.Engine;

namespace FormDash.Game;

/// <summary>Scene 2, the track viewer: every piece of every track set laid out in one row, each labelled with its
/// set and the form its gate lets through, a camera the player moves along them and a way back to the menu.
/// Canvas: the back button and the title at the top; at the bottom the card of the piece shown between the
/// previous and next buttons, and the key hint. Under them, a scroll view over the whole canvas takes the drags
/// and the wheel that move the camera.</summary>
public static class TrackViewerScene
{
    public const int Index = 2;
    public const string Name = "Track viewer";

    /// <summary>How far the camera sees, in track widths.</summary>
    public const float ViewDepth = 26f;

    public static IEnumerable<float> Build(Scene scene)
    {
        var runtime = scene.Runtime;
        scene.Background = Palette.Sky;

        var progress = scene.Create("Progress");
        var viewer = progress.AddComponent(new TrackViewer
        {
            sl = progress.AddComponent(new SaveLoad(runtime.Random, runtime.Storage, runtime.Log, runtime.Device)),
            language = progress.AddComponent(new Languages { Lang = Languages.Packaged() }),
        });
        viewer.Relay = progress.AddComponent(new For_animator());
        yield return 0.1f;

        var row = scene.Create("Track row");
        var sets = TrackSets.AllTracks(new PickupTemplates());
        viewer.Pieces = TrackViewerRow.Lay(scene, row, sets);
        viewer.Unit = TrackViewerRow.UnitOf(sets);
        yield return 0.7f;

        // The view reaches a few pieces ahead and fades them into the sky; farther pieces are not drawn.
        var camera = scene.Create("Main Camera");
        camera.AddComponent(new Camera { FieldOfView = 62f, Near = 0.05f, Far = ViewDepth * viewer.Unit });
        viewer.ViewCamera = camera.Transform;
        // The sky follows the place of the piece the camera shows, a little ahead of the camera.
        var world = Surroundings.Build(scene, camera.Transform, camera.Transform, viewer.Pieces.Where(p => p.Piece is not null).Select(p => p.Piece!).ToList(), ViewDepth * viewer.Unit);
        world.MinHold = 0;
        world.FocusAhead = -viewer.EyeOffset.Z * viewer.Unit;

        var under = Ui.Canvas(scene, "Drag canvas", sortOrder: 0);
        var view = Ui.Cover(under, "View");
        viewer.Drag = view.AddComponent(new ScrollView { Content = Ui.Element(view, "Row", 0, 0, Canvas.ReferenceWidth, Canvas.ReferenceHeight).Transform });

        // The back button at the top left corner, the title beside it; the card and its buttons at the bottom.
        var canvas = Ui.Canvas(scene, "Canvas", sortOrder: 10);
        var back = Ui.Anchored(Ui.Button(canvas, "Back button", -370, 840, 280, 120, Ui.Accent, BuiltInLanguage.English.Track_viewer_back_button, 54, viewer.Back), UiAnchor.TopLeft);
        viewer.Back_button = back;
        viewer.Back_button_text = Ui.LabelOf(back);
        viewer.Title_text = Ui.Anchored(Ui.Label(canvas, "Title", 150, 840, 700, 120, BuiltInLanguage.English.Track_viewer_title, 76, Ui.Paper, bold: true, outline: true), UiAnchor.Top);

        var bottom = Ui.Anchored(Ui.Element(canvas, "Bottom", 0, 0, Canvas.ReferenceWidth, Canvas.ReferenceHeight), UiAnchor.Bottom);
        canvas = bottom;
        var card = Ui.Panel(canvas, "Piece card", 0, -690, 640, 230, Ui.Paper.WithAlpha(0.92f)).GameObject;
        viewer.Piece_text = Ui.Label(card, "Piece text", 0, 45, 600, 80, "", 50, Ui.Ink, bold: true);
        viewer.Gate_text = Ui.Label(card, "Gate text", 0, -50, 600, 80, "", 56, Ui.Ink, bold: true);
        viewer.Previous_button = Ui.Button(canvas, "Previous button", -425, -690, 170, 230, Ui.Accent, "◀", 80, viewer.Previous);
        viewer.Next_button = Ui.Button(canvas, "Next button", 425, -690, 170, 230, Ui.Accent, "▶", 80, viewer.Next);
        Ui.Panel(canvas, "Keys backdrop", 0, -880, 1060, 84, Ui.Paper.WithAlpha(0.8f), radius: 42);
        viewer.Keys_hint = Ui.Label(canvas, "Keys", 0, -880, 1020, 70, BuiltInLanguage.English.Track_viewer_keys_hint, 36, Ui.Ink);
        viewer.Keys_hint.Wrap = false; // one line, shrunk to fit in longer languages

        TrackViewerKeys.Bind(scene, viewer);
        yield return 1f;
    }
}
