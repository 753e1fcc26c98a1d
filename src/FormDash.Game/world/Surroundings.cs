using System.Numerics;
using FormDash.Engine;

namespace FormDash.Game;

/// <summary>The world around the track: the ground under each piece in its set's colour out to the sides, the
/// ground on to the horizon beyond the newest piece, scenery beside the track that streams past with it (small
/// things close by, large ones farther out), and the sky of the place the body is in, blended over a moment when it
/// runs into another set's piece. Each piece says its place through its <see cref="PiecePlace"/>.
/// <para>Everything stands clear of the lane: no part of the scenery comes nearer the track's middle line than
/// <see cref="Clearance"/>, farther out than the lane, the rails and every camera that looks along it, so no line of
/// sight from a camera to a gate, a crate or a pickup crosses it; it has no colliders, so taps pass it by. It is
/// built once with its scene and posed before each drawn frame from fixed pools (a slot of scenery is dressed
/// again only when it comes into view), so it allocates nothing, costs nothing headless, and nothing the game
/// decides depends on it.</para></summary>
public sealed class Surroundings : Component, IBeforeDraw
{
    /// <summary>Height of the ground's top: a little under the track, which stands on it like a low causeway.</summary>
    public const float GroundTop = -0.3f;

    /// <summary>The nearest to the track's middle line that any scenery reaches.</summary>
    public const float Clearance = 2.4f;

    /// <summary>Half the width of the ground under each piece.</summary>
    public const float GroundHalfWidth = 150f;

    /// <summary>How quickly the sky turns to a new place's (share of the way per second, exponential).</summary>
    public const float SkyBlend = 2.2f;

    private const int MaxVerges = 12;
    private const int MaxSpans = 64;
    private const float BehindCamera = 10f;

    /// <summary>The camera the scenery is laid around.</summary>
    public Transform? ViewCamera;

    /// <summary>What the sky follows: the place of the piece under it, or <see cref="FocusAhead"/> in front of it.</summary>
    public Transform? Focus;
    public float FocusAhead;

    /// <summary>The pieces of track laid now, in order along z, each with its <see cref="PiecePlace"/>.</summary>
    public List<SceneObject>? Pieces;

    /// <summary>How far ahead of the camera the ground and the scenery reach.</summary>
    public float Reach = 115f;

    internal Place[] PlaceList = Places.All;

    private readonly Span[] _spans = new Span[MaxSpans];
    private int _spanCount;
    private ShapeRenderer[] _verges = [];
    private ShapeRenderer? _ground;
    private Row[] _rows = [];
    private Sky _sky;
    private bool _skySet;

    private readonly record struct Span(float Near, float Far, int Place);

    /// <summary>One row of scenery on one side of the track: slots <see cref="Spacing"/> apart along z, each dressed
    /// as a prop of the place there (or left empty), standing from <see cref="Inner"/> out to the side.</summary>
    private sealed class Row
    {
        public float Side, Spacing, Inner, Spread, Ahead, Behind;
        public int EmptyPercent;
        public uint Seed;
        public bool Far;
        public Slot[] Slots = [];
    }

    private sealed class Slot
    {
        public Transform Root = null!;
        public Transform[] Parts = [];
        public ShapeRenderer[] Shapes = [];
        public long Key = long.MinValue;
        public int Place = -1;
    }

    /// <summary>Builds the surroundings of a scene into a new object: the ground and the pools of scenery.</summary>
    public static Surroundings Build(Scene scene, Transform camera, Transform focus, List<SceneObject> pieces, float reach)
    {
        var root = scene.Create("Surroundings");
        var s = root.AddComponent(new Surroundings { ViewCamera = camera, Focus = focus, Pieces = pieces, Reach = reach });
        s._verges = new ShapeRenderer[MaxVerges];
        for (var i = 0; i < MaxVerges; i++) s._verges[i] = Shape(root, "Ground " + i);
        s._ground = Shape(root, "Far ground");
        s._rows =
        [
            NewRow(root, "Near left", -1, far: false, seed: 11, reach),
            NewRow(root, "Near right", 1, far: false, seed: 23, reach),
            NewRow(root, "Far left", -1, far: true, seed: 37, reach),
            NewRow(root, "Far right", 1, far: true, seed: 53, reach),
        ];
        return s;
    }

    private static Row NewRow(SceneObject parent, string name, float side, bool far, uint seed, float reach)
    {
        var row = far
            ? new Row { Side = side, Spacing = 13f, Inner = 8f, Spread = 10f, Ahead = reach, Behind = 12f, EmptyPercent = 25, Seed = seed, Far = true }
            : new Row { Side = side, Spacing = 5f, Inner = Clearance, Spread = 1.4f, Ahead = MathF.Min(reach, 42f), Behind = 6f, EmptyPercent = 30, Seed = seed };
        var count = (int)MathF.Ceiling((row.Ahead + row.Behind) / row.Spacing) + 2;
        var holder = parent.AddChild(name);
        row.Slots = new Slot[count];
        for (var i = 0; i < count; i++)
        {
            var obj = holder.AddChild("Slot " + i);
            var slot = new Slot { Root = obj.Transform, Parts = new Transform[Prop.MaxParts], Shapes = new ShapeRenderer[Prop.MaxParts] };
            for (var p = 0; p < Prop.MaxParts; p++)
            {
                slot.Shapes[p] = Shape(obj, "Part " + p);
                slot.Parts[p] = slot.Shapes[p].Transform;
            }
            row.Slots[i] = slot;
        }
        return row;
    }

    private static ShapeRenderer Shape(SceneObject parent, string name) =>
        parent.AddChild(name).AddComponent(new ShapeRenderer { Shape = MeshShape.Cube, Color = Color.Clear, LowDetail = true });

    public void BeforeDraw()
    {
        if (ViewCamera is null) return;
        var eye = ViewCamera.Position.Z;
        GatherSpans(eye);
        PoseSky();
        PoseGround(eye);
        foreach (var row in _rows) PoseRow(row, eye);
    }

    /// <summary>The place at <paramref name="z"/>: the piece's there, the nearest piece's before the first or past the last.</summary>
    internal int PlaceAt(float z)
    {
        if (_spanCount == 0) return 0;
        for (var i = 0; i < _spanCount; i++)
            if (z < _spans[i].Far) return _spans[i].Place;
        return _spans[_spanCount - 1].Place;
    }

    private void GatherSpans(float eye)
    {
        _spanCount = 0;
        var pieces = Pieces;
        if (pieces is null) return;
        for (var i = 0; i < pieces.Count && _spanCount < MaxSpans; i++)
        {
            var piece = pieces[i];
            if (piece is null || piece.IsDestroyed || !piece.ActiveInHierarchy || Mark(piece) is not { } mark) continue;
            var z = piece.Transform.Position.Z;
            _spans[_spanCount++] = new Span(z - mark.Length / 2, z + mark.Length / 2, mark.Place);
        }
        // Each piece's ground reaches on to the next piece (over a gap between them), the first one back past the camera.
        for (var i = 0; i + 1 < _spanCount; i++)
            if (_spans[i + 1].Near > _spans[i].Far) _spans[i] = _spans[i] with { Far = _spans[i + 1].Near };
        if (_spanCount > 0 && _spans[0].Near > eye - BehindCamera) _spans[0] = _spans[0] with { Near = eye - BehindCamera };
    }

    private static PiecePlace? Mark(SceneObject piece)
    {
        var components = piece.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is PiecePlace mark) return mark;
        return null;
    }

    private void PoseSky()
    {
        var target = PlaceList[Clamp(Focus is null ? 0 : PlaceAt(Focus.Position.Z + FocusAhead))].Sky;
        if (!_skySet)
        {
            _sky = target;
            _skySet = true;
        }
        else if (_sky != target)
        {
            _sky = Sky.Lerp(_sky, target, 1 - MathF.Exp(-SkyBlend * Time.DeltaTime));
        }
        Scene!.Sky = _sky;
    }

    private void PoseGround(float eye)
    {
        var from = eye - BehindCamera;
        var to = eye + Reach + 10f;
        var v = 0;
        var i = 0;
        while (i < _spanCount && v < _verges.Length)
        {
            // One stretch of ground for each run of pieces of the same place that the view can reach.
            var near = _spans[i].Near;
            var place = _spans[i].Place;
            var far = _spans[i].Far;
            i++;
            while (i < _spanCount && _spans[i].Place == place) far = _spans[i++].Far;
            if (far < from || near > to) continue;
            Lay(_verges[v++], MathF.Max(near, from), MathF.Min(far, to), PlaceList[Clamp(place)].Ground, 0f);
        }
        for (; v < _verges.Length; v++) _verges[v].Color = Color.Clear;
        // Beyond the newest piece, the ground of its place runs on to the horizon, a touch lower than the pieces' own.
        var start = _spanCount > 0 ? MathF.Max(_spans[_spanCount - 1].Far, from) : from;
        var last = _spanCount > 0 ? _spans[_spanCount - 1].Place : 0;
        if (start < to) Lay(_ground!, start, to, PlaceList[Clamp(last)].Ground, 0.02f);
        else _ground!.Color = Color.Clear;
    }

    private int Clamp(int place) => place >= 0 && place < PlaceList.Length ? place : 0;

    private static void Lay(ShapeRenderer ground, float near, float far, Color colour, float lower)
    {
        var t = ground.Transform;
        t.LocalPosition = new Vector3(0, GroundTop - 0.05f - lower, (near + far) / 2);
        t.LocalScale = new Vector3(GroundHalfWidth * 2, 0.1f, MathF.Max(far - near, 0.01f));
        ground.Color = colour;
    }

    private void PoseRow(Row row, float eye)
    {
        var n = row.Slots.Length;
        var first = (long)MathF.Floor((eye - row.Behind) / row.Spacing);
        var last = (long)MathF.Floor((eye + row.Ahead) / row.Spacing);
        for (var i = 0; i < n; i++)
        {
            // The one slot index in [first, first + n) that this slot holds.
            var k = first + (((i - first) % n) + n) % n;
            var slot = row.Slots[i];
            if (k > last)
            {
                if (slot.Key != long.MinValue) Hide(slot);
                continue;
            }
            var h = Hash((uint)k, row.Seed);
            var z = k * row.Spacing + (((h >> 4) & 15) / 15f - 0.5f) * row.Spacing * 0.5f;
            var place = Clamp(PlaceAt(z));
            if (slot.Key == k && slot.Place == place) continue;
            Dress(row, slot, k, h, z, place);
        }
    }

    private static void Hide(Slot slot)
    {
        slot.Key = long.MinValue;
        slot.Place = -1;
        foreach (var shape in slot.Shapes) shape.Color = Color.Clear;
    }

    /// <summary>Dresses slot <paramref name="k"/> of a row, standing at <paramref name="z"/>, as one of the place's props
    /// (or nothing), chosen, sized and placed by a hash of its index (<paramref name="h"/>), so a stretch of track
    /// always has the same scenery.</summary>
    private void Dress(Row row, Slot slot, long k, uint h, float z, int place)
    {
        slot.Key = k;
        slot.Place = place;
        var props = row.Far ? PlaceList[place].Far : PlaceList[place].Near;
        if (props.Length == 0 || h % 100 < (uint)row.EmptyPercent)
        {
            foreach (var shape in slot.Shapes) shape.Color = Color.Clear;
            return;
        }
        var prop = props[(h >> 8) % (uint)props.Length];
        var scale = Prop.MinScale + (Prop.MaxScale - Prop.MinScale) * ((h >> 16) & 255) / 255f;
        var x = row.Inner + prop.Reach + row.Spread * (h >> 24) / 255f;
        slot.Root.LocalPosition = new Vector3(row.Side * x, GroundTop, z);
        slot.Root.LocalScale = new Vector3(scale);
        for (var p = 0; p < slot.Shapes.Length; p++)
        {
            var shape = slot.Shapes[p];
            if (p >= prop.Parts.Length)
            {
                shape.Color = Color.Clear;
                continue;
            }
            var part = prop.Parts[p];
            var t = slot.Parts[p];
            t.LocalPosition = part.At with { X = row.Side * part.At.X };
            t.LocalScale = part.Size;
            t.LocalRotation = part.Turn(row.Side);
            shape.Shape = part.Shape;
            shape.Color = part.Color;
            shape.Emission = part.Emission;
        }
    }

    private static uint Hash(uint k, uint seed)
    {
        var h = k * 0x9E3779B1u ^ seed * 0x85EBCA77u;
        h ^= h >> 15;
        h *= 0x2C1B3C6Du;
        h ^= h >> 12;
        h *= 0x297A2D39u;
        h ^= h >> 15;
        return h;
    }
}
