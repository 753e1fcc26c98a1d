using System.Numerics;
using FormDash.Engine;

namespace FormDash.Game;

/// <summary>The ground behind the body: passing a gate drops the oldest piece, the one the body has just run along,
/// while the camera still looks over it. The trail lays a plain stretch of track (surface, stripe and rails) from
/// behind the camera up to the near edge of the oldest live piece, in the look of the last piece dropped, so the
/// ground runs on unbroken to the bottom of the view. It has no colliders and touches nothing.</summary>
public sealed class TrackTrail : Component, IUpdate
{
    /// <summary>How far behind the camera the trail begins.</summary>
    public const float BehindCamera = 1f;

    public MainGameScript? Run;
    public Transform? ViewCamera;
    public ShapeRenderer? Surface, Stripe, LeftRail, RightRail;

    private SceneObject? _oldest;
    private Color _surface, _stripe, _rail;

    public void Update()
    {
        if (Run is null || ViewCamera is null || Surface is null) return;
        var tracks = Run.Tracks;
        var oldest = tracks.Count > 0 ? tracks[0] : null;
        if (oldest != _oldest)
        {
            // The piece that was oldest has gone: the trail takes its look, and the new oldest piece's look is kept.
            if (_oldest is not null) Paint(_surface, _stripe, _rail);
            _oldest = oldest;
            if (oldest is not null) Remember(oldest);
        }
        var end = float.NegativeInfinity;
        if (oldest?.Transform.Find("Surface") is { } surface) end = surface.Position.Z - surface.LocalScale.Z / 2;
        var start = ViewCamera.Position.Z - BehindCamera;
        // With nothing to cover, a sliver behind the camera, out of view (the object stays active to keep following).
        var length = MathF.Max(end - start, 0.01f);
        Transform.Position = new Vector3(0, 0, end > start ? start + length / 2 : start - BehindCamera);
        Transform.LocalScale = new Vector3(1, 1, length);
    }

    private void Remember(SceneObject piece)
    {
        if (Shape(piece, "Surface") is { } s) _surface = s.Color;
        if (Shape(piece, "Stripe") is { } st) _stripe = st.Color;
        if (Shape(piece, "Left rail") is { } r) _rail = r.Color;
    }

    private void Paint(Color surface, Color stripe, Color rail)
    {
        if (surface.A <= 0) return;
        Surface!.Color = surface;
        if (Stripe is not null) Stripe.Color = stripe;
        if (LeftRail is not null) LeftRail.Color = rail;
        if (RightRail is not null) RightRail.Color = rail;
    }

    private static ShapeRenderer? Shape(SceneObject piece, string child) => piece.Transform.Find(child)?.GameObject.GetComponent<ShapeRenderer>();

    /// <summary>The trail object, a unit long along z (the trail scales it to its length), in the first piece's look.</summary>
    internal static TrackTrail Build(Scene scene, MainGameScript run, Transform camera)
    {
        var look = TrackLook.Start;
        var obj = scene.Create("Track trail");
        var railX = FormGeometry.TrackWidth / 2 + 0.06f;
        const float depth = -Surroundings.GroundTop, top = TrackPiece.RailTop;
        var surface = Looks.Box(obj, "Surface", look.Surface, new Vector3(0, -depth / 2, 0), new Vector3(FormGeometry.TrackWidth, depth, 1));
        var stripe = Looks.Box(obj, "Stripe", look.Stripe, new Vector3(0, 0.002f, 0), new Vector3(0.2f, 0.004f, 1));
        var left = Looks.Box(obj, "Left rail", look.Rail, new Vector3(-railX, (top - depth) / 2, 0), new Vector3(0.12f, top + depth, 1));
        var right = Looks.Box(obj, "Right rail", look.Rail, new Vector3(railX, (top - depth) / 2, 0), new Vector3(0.12f, top + depth, 1));
        return obj.AddComponent(new TrackTrail
        {
            Run = run,
            ViewCamera = camera,
            Surface = surface.GetComponent<ShapeRenderer>(),
            Stripe = stripe.GetComponent<ShapeRenderer>(),
            LeftRail = left.GetComponent<ShapeRenderer>(),
            RightRail = right.GetComponent<ShapeRenderer>(),
        });
    }
}
