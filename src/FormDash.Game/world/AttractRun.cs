using System.Numerics;
using FormDash.Engine;

namespace FormDash.Game;

/// <summary>The menu's attract scene: behind the menu's panels the body runs through a short looping stretch of
/// track, two pieces of each set in turn (so the places change as it goes), swapping to each gate's form a
/// moment after passing the one before, bursting the gates and taking the pickups, drawn by the same renderer as a
/// run. The piece left behind is laid again at the far end, whole, so the loop never ends.
/// <para>It only shows: it is stepped before each drawn frame by the game time the frame reached (so a headless run
/// never moves it), its body has no collider, tag or physics and its pieces keep their colliders switched off and
/// carry no tags, so it touches nothing of the game (the save, the challenges, the achievements, the bot, taps on
/// the world) and a replay plays the same with or without it. While a panel covers the whole menu (the front panel,
/// an open panel's backdrop, the transition to the game, a service's view) the body stands still.</para></summary>
public sealed class AttractRun : Component, IBeforeDraw
{
    /// <summary>The camera's place and the point it looks at, relative to the body: behind, above and a little to the
    /// right, looking down steeply enough to see the body over the wall it has just passed, so the body shows a little
    /// above the middle of the screen, over the Play button, with the track running up to the horizon.</summary>
    public static readonly Vector3 EyeOffset = new(1.2f, 3.9f, -5.1f);
    public static readonly Vector3 LookOffset = new(0.2f, -0.9f, 2.9f);

    /// <summary>How far the attract's camera sees.</summary>
    public const float ViewDepth = 46f;

    /// <summary>The body's speed along the stretch.</summary>
    public const float Speed = 4f;

    /// <summary>How far past a gate's wall the body runs before it swaps to the next gate's form.</summary>
    public const float SwapAfter = 1.4f;

    /// <summary>How often (seconds of game time) the attract looks whether a panel covers the menu.</summary>
    public const float CoverLookEvery = 0.1f;

    public Transform? Figure;
    public SceneObject[] Forms = [];
    public BodyCharacter? Character;
    public Transform? ViewCamera;

    /// <summary>The pieces of the stretch, in order along z (the first is the one the body has left behind).</summary>
    public List<SceneObject> Pieces = new();

    /// <summary>The canvas of the menu itself: its own controls do not count as a cover.</summary>
    public SceneObject? MenuCanvas;

    private float _z, _lookIn, _lastWall = float.NegativeInfinity;
    private bool _covered;

    /// <summary>How far the body has run.</summary>
    public float Distance => _z;

    /// <summary>A panel covers the whole menu: the body stands still.</summary>
    public bool Covered => _covered;

    public void BeforeDraw()
    {
        var dt = Time.DeltaTime;
        _lookIn -= dt;
        if (_lookIn <= 0)
        {
            _lookIn = CoverLookEvery;
            _covered = CoveredWholly();
            // Standing still under a panel, the attract scene looks the same in every frame: the host may keep its picture.
            Scene!.WorldAtRest = _covered;
        }
        if (Character is not null) Character.Moving = !_covered;
        if (!_covered) _z += Speed * dt;
        if (Figure is not null) Figure.LocalPosition = new Vector3(0, 0, _z);
        if (ViewCamera is not null)
        {
            var eye = new Vector3(0, 0, _z) + EyeOffset;
            ViewCamera.Position = eye;
            ViewCamera.Rotation = CameraFollow.LookRotation(Vector3.Normalize(LookOffset - EyeOffset));
        }
        LayBehindAhead();
        PassThings();
        ChooseForm();
    }

    /// <summary>Whether the topmost element that takes touches at the corners and the middle of the canvas belongs to
    /// something over the menu (a panel's backdrop, a cover), not to the menu's own canvas or nothing.</summary>
    private bool CoveredWholly()
    {
        var ui = Scene!.Ui;
        var x = Scene.CanvasSize.X / 2 - 20;
        var y = Scene.CanvasSize.Y / 2 - 20;
        ReadOnlySpan<Vector2> points = [new(0, 0), new(-x, -y), new(x, -y), new(-x, y), new(x, y)];
        foreach (var p in points)
        {
            var hit = ui.HitTest(p);
            if (hit is null || MenuCanvas is not null && hit.Transform.IsChildOf(MenuCanvas.Transform)) return false;
        }
        return true;
    }

    /// <summary>The piece the body left behind well out of the camera's view goes to the far end, whole again.</summary>
    private void LayBehindAhead()
    {
        if (Pieces.Count < 2) return;
        var first = Pieces[0];
        var mark = first.GetComponent<PiecePlace>()!;
        if (first.Transform.Position.Z + mark.Length / 2 > _z + EyeOffset.Z - 4f) return;
        var last = Pieces[^1];
        var lastLength = last.GetComponent<PiecePlace>()!.Length;
        first.Transform.Position = new Vector3(0, 0, last.Transform.Position.Z + lastLength / 2 + mark.Length / 2);
        Pieces.RemoveAt(0);
        Pieces.Add(first);
        Restore(first);
    }

    private static void Restore(SceneObject piece)
    {
        var children = piece.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i].GameObject;
            if (IsPickup(child)) child.SetActive(true);
            if (child.GetComponent<Complete>() is not { } gate) continue;
            gate.Whole?.SetActive(true);
            gate.Breaked?.SetActive(false);
            gate.IsBreaked = false;
        }
    }

    /// <summary>Gates the body has run through burst, pickups it reached are taken.</summary>
    private void PassThings()
    {
        for (var p = 0; p < Pieces.Count; p++)
        {
            var piece = Pieces[p];
            var centre = piece.Transform.Position.Z;
            var half = piece.GetComponent<PiecePlace>()!.Length / 2;
            if (centre - half > _z + 1f) break;
            if (centre + half < _z - 1f) continue;
            var children = piece.Transform.Children;
            for (var i = 0; i < children.Count; i++)
            {
                var child = children[i].GameObject;
                if (IsPickup(child) && child.ActiveSelf && child.Transform.Position.Z < _z + 0.15f)
                {
                    child.SetActive(false);
                    Runtime.Effects.Sparkle(child.Transform.Position, Palette.Star);
                }
                else if (child.GetComponent<Complete>() is { IsBreaked: false } gate && child.Transform.Position.Z < _z)
                {
                    gate.Break();
                    _lastWall = child.Transform.Position.Z;
                    var form = child.GetComponent<GateForm>();
                    Runtime.Effects.Burst(child.Transform.Position, form is null ? Color.White : Palette.OfForm(form.Fits), 0.7f);
                }
            }
        }
    }

    /// <summary>A moment after passing a gate, the body swaps to the form of the next gate ahead.</summary>
    private void ChooseForm()
    {
        if (_z - _lastWall < SwapAfter) return;
        GateForm? next = null;
        for (var p = 0; p < Pieces.Count && next is null; p++)
        {
            var children = Pieces[p].Transform.Children;
            for (var i = 0; i < children.Count; i++)
                if (children[i].GameObject.GetComponent<GateForm>() is { } gate && children[i].Position.Z > _z)
                {
                    next = gate;
                    break;
                }
        }
        if (next is null) return;
        var want = (int)next.Fits;
        if (want >= Forms.Length || Forms[want].ActiveSelf) return;
        for (var i = 0; i < Forms.Length; i++) Forms[i].SetActive(i == want);
    }

    private static bool IsPickup(SceneObject obj) => obj.Name is "Star" or "Big star" or "Coin";

    /// <summary>The stretch: two short pieces of each set, their gates asking for a new form each time.</summary>
    internal static TrackPiece[] Stretch() =>
    [
        TrackPiece.Named("Attract meadow", 8f, TrackLook.Meadow).Stars(2f, 3f, 4f).Gate(Form.Pillar),
        TrackPiece.Named("Attract sand", 8f, TrackLook.Sand).Coins(1, 2f, 3.2f, 4.4f).Gate(Form.Slab),
        TrackPiece.Named("Attract sunset", 8f, TrackLook.Sunset).Stars(2f, 3f).Gate(Form.Cube),
        TrackPiece.Named("Attract dusk", 8f, TrackLook.Dusk).BigStar(3f).Gate(Form.Pillar),
        TrackPiece.Named("Attract timber", 8f, TrackLook.Timber).Stars(2f, 3f, 4f).Gate(Form.Slab),
        TrackPiece.Named("Attract sawdust", 8f, TrackLook.Sawdust).Coins(5, 3f).Gate(Form.Cube),
        TrackPiece.Named("Attract cave", 8f, TrackLook.Cave).Stars(2f, 3f).Gate(Form.Pillar),
        TrackPiece.Named("Attract geode", 8f, TrackLook.Geode).BigStar(3f).Gate(Form.Slab),
        TrackPiece.Named("Attract neon", 8.8f, TrackLook.Neon).Stars(2f).Frame(5.9f).Gate(Form.Cube),
        TrackPiece.Named("Attract neon gold", 8f, TrackLook.NeonGold).Coins(1, 2f, 3f, 4f).Gate(Form.Slab),
    ];

    /// <summary>The place of each piece of <see cref="Stretch"/>: two of each set in turn.</summary>
    internal static int PlaceOf(int piece) => piece / 2;

    /// <summary>Builds the attract scene into the menu: the camera, the body, the stretch and its surroundings.</summary>
    internal static AttractRun Build(Scene scene, SceneObject menuCanvas)
    {
        var root = scene.Create("Attract");
        var camera = scene.Create("Main Camera");
        // The camera looks down on the stretch: the top of the screen is some 40 units ahead, where the fog closes in.
        camera.AddComponent(new Camera { FieldOfView = 64f, Near = 0.05f, Far = ViewDepth });
        var figure = BodyBuilder.Figure(scene, "Attract body", out var forms);
        var attract = root.AddComponent(new AttractRun
        {
            Figure = figure.Transform, Forms = forms, Character = figure.GetComponent<BodyCharacter>(), ViewCamera = camera.Transform,
            MenuCanvas = menuCanvas,
        });
        var stretch = Stretch();
        // The body starts on the second piece; the first one's gate stands behind the camera.
        var z = -14f;
        for (var i = 0; i < stretch.Length; i++)
        {
            var template = stretch[i].Template;
            template.AddComponent(new PiecePlace { Place = PlaceOf(i), Length = stretch[i].Length });
            var piece = scene.Instantiate(template, new Vector3(0, 0, z + stretch[i].Length / 2), Quaternion.Identity);
            OnlyShows(piece);
            attract.Pieces.Add(piece);
            z += stretch[i].Length;
        }
        Surroundings.Build(scene, camera.Transform, figure.Transform, attract.Pieces, ViewDepth);
        return attract;
    }

    /// <summary>Switches off a piece's colliders and takes its tags, so it meets nothing and no search finds it.</summary>
    private static void OnlyShows(SceneObject obj)
    {
        obj.Tag = "Untagged";
        foreach (var component in obj.Components)
            if (component is BoxCollider collider) collider.Enabled = false;
        foreach (var child in obj.Transform.Children) OnlyShows(child.GameObject);
    }
}
