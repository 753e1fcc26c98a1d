using System.Numerics;
using FormDash.Engine;

namespace FormDash.Game;

/// <summary>The world around the track: the ground out to the sides and on to the horizon, scenery beside the track
/// that streams past with it (small things close by, large ones farther out), and the sky. One place is in view at a
/// time: the place of the piece the body is on. When the body runs onto a piece of another set's place, that place's
/// scenery, ground and sky fade in over the piece while the last one's fade out (each prop sinks away and the new one
/// grows in its slot, at a moment of its own), and the place then stays at least <see cref="MinHold"/> seconds, so a
/// track that mixes the sets does not flicker from place to place. Each piece says its place through its
/// <see cref="PiecePlace"/>.
/// <para>Everything stands clear of the lane: no part of the scenery comes nearer the track's middle line than
/// <see cref="Clearance"/>, farther out than the lane, the rails and every camera that looks along it, so no line of
/// sight from a camera to a gate, a crate or a pickup crosses it; it has no colliders, so taps pass it by. It is
/// built once with its scene and posed before each drawn frame from fixed pools (a slot of scenery is dressed
/// again only when it comes into view or its place changes), so it allocates nothing, costs nothing headless, and
/// nothing the game decides depends on it.</para></summary>
public sealed class Surroundings : Component, IBeforeDraw
{
    /// <summary>Height of the ground's top: a little under the track, which stands on it like a low causeway.</summary>
    public const float GroundTop = -0.3f;

    /// <summary>The nearest to the track's middle line that any scenery reaches.</summary>
    public const float Clearance = 2.4f;

    /// <summary>Half the width of the ground under each piece.</summary>
    public const float GroundHalfWidth = 150f;

    /// <summary>The least time a place stays in view once it has faded in, in the game's pieces (the viewer shows
    /// each piece's place at once).</summary>
    public float MinHold = 5f;

    /// <summary>The longest a fade from one place to the next takes when the focus stands still or moves slowly; it
    /// otherwise runs over the rest of the piece the new place begins on.</summary>
    public const float FadeSeconds = 2.5f;

    /// <summary>The shortest stretch a fade runs over, however little of its piece is left.</summary>
    public const float FadeLeast = 3f;

    /// <summary>A move of the focus farther than this in one frame (a new run, a jump in the viewer) cuts to the
    /// place there at once.</summary>
    public const float CutDistance = 30f;

    /// <summary>Share of the fade over which one slot's prop sinks away and the next grows in.</summary>
    private const float SlotFade = 0.4f;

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
    private ShapeRenderer? _ground;
    private Row[] _rows = [];

    // The place in view (_shown) and, while a fade runs (_fade < 1), the one it fades from; where the fade began and
    // ends along z, its own clock, the time since the last fade ended, and where the focus was last frame.
    private int _shown, _from;
    private float _fade = 1f, _fadeFrom, _fadeTo, _fadeClock, _held, _lastFocus;
    private bool _placed;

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
        public float Scale = 1f, Grow = 1f;
    }

    /// <summary>Builds the surroundings of a scene into a new object: the ground and the pools of scenery.</summary>
    public static Surroundings Build(Scene scene, Transform camera, Transform focus, List<SceneObject> pieces, float reach)
    {
        var root = scene.Create("Surroundings");
        var s = root.AddComponent(new Surroundings { ViewCamera = camera, Focus = focus, Pieces = pieces, Reach = reach });
        s._ground = Shape(root, "Ground");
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
        FollowPlace();
        PoseSky();
        PoseGround(eye);
        foreach (var row in _rows) PoseRow(row, eye);
    }

    /// <summary>The place in view.</summary>
    internal int ShownPlace => _shown;

    /// <summary>The place fading out while a fade runs; the place in view otherwise.</summary>
    internal int FadingFrom => _fade < 1 ? _from : _shown;

    /// <summary>How far the fade to <see cref="ShownPlace"/> has come, 1 when none runs.</summary>
    internal float Fade => _fade;

    /// <summary>Each slot of scenery showing a prop now: where its foot stands and the place whose prop it is.</summary>
    internal IEnumerable<(Transform Root, int Place)> DressedSlots()
    {
        foreach (var row in _rows)
        foreach (var slot in row.Slots)
            if (slot.Key != long.MinValue && slot.Grow > 0 && slot.Shapes[0].Color.A > 0) yield return (slot.Root, slot.Place);
    }

    /// <summary>Keeps one place in view: it starts a fade when the focus has run onto a piece of another place and
    /// the last one has been held long enough, runs the fade over the rest of that piece (or its clock, if the focus
    /// lingers), and cuts to the new place at once after a jump.</summary>
    private void FollowPlace()
    {
        var focus = (Focus?.Position.Z ?? 0) + FocusAhead;
        var target = Clamp(PlaceAt(focus));
        var dt = Time.DeltaTime;
        if (!_placed || MathF.Abs(focus - _lastFocus) > CutDistance)
        {
            _placed = true;
            _shown = _from = target;
            _fade = 1;
            _held = MinHold;
        }
        else if (_fade < 1)
        {
            _fadeClock += dt;
            var along = (focus - _fadeFrom) / MathF.Max(_fadeTo - _fadeFrom, 0.01f);
            _fade = Math.Clamp(MathF.Max(along, _fadeClock / FadeSeconds), 0, 1);
            if (_fade >= 1)
            {
                _from = _shown;
                _held = 0;
            }
        }
        else
        {
            _held += dt;
            if (target != _shown && _held >= MinHold)
            {
                _from = _shown;
                _shown = target;
                _fade = 0;
                _fadeClock = 0;
                _fadeFrom = focus;
                _fadeTo = MathF.Max(FarEdgeAt(focus), focus + FadeLeast);
            }
        }
        _lastFocus = focus;
    }

    /// <summary>The far edge of the piece at <paramref name="z"/> (z itself past the last piece).</summary>
    private float FarEdgeAt(float z)
    {
        for (var i = 0; i < _spanCount; i++)
            if (z < _spans[i].Far) return _spans[i].Far;
        return z;
    }

    /// <summary>The fade eased at both ends.</summary>
    private static float Ease(float t) => t * t * (3 - 2 * t);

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
        var to = PlaceList[_shown].Sky;
        Scene!.Sky = _fade >= 1 ? to : Sky.Lerp(PlaceList[_from].Sky, to, Ease(_fade));
    }

    /// <summary>The ground of the place in view, from behind the camera to the horizon, the colour blended while a
    /// fade runs.</summary>
    private void PoseGround(float eye)
    {
        var to = PlaceList[_shown].Ground;
        var colour = _fade >= 1 ? to : Color.Lerp(PlaceList[_from].Ground, to, Ease(_fade));
        Lay(_ground!, eye - BehindCamera, eye + Reach + 10f, colour, 0f);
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
            // While a fade runs, each slot's old prop sinks away and its new one grows in, at a moment of the slot's own.
            var place = _shown;
            var grow = 1f;
            if (_fade < 1)
            {
                var at = ((h >> 3) & 1023) / 1023f * (1 - SlotFade);
                var phase = Math.Clamp((_fade - at) / SlotFade, 0, 1);
                place = phase < 0.5f ? _from : _shown;
                grow = Ease(MathF.Abs(1 - 2 * phase));
            }
            if (slot.Key != k || slot.Place != place)
            {
                var z = k * row.Spacing + (((h >> 4) & 15) / 15f - 0.5f) * row.Spacing * 0.5f;
                Dress(row, slot, k, h, z, place);
            }
            if (slot.Grow != grow)
            {
                slot.Grow = grow;
                slot.Root.LocalScale = new Vector3(slot.Scale * grow);
            }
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
        slot.Scale = scale;
        slot.Root.LocalScale = new Vector3(scale * slot.Grow);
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
