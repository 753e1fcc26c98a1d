using System.Numerics;
using FormDash.Engine;

namespace FormDash.Game;

/// <summary>A track piece template, said the way a level designer reads it:
/// <c>TrackPiece.Named("crate-pillar", 28, look).Crate(at: 10).Gate(Form.Pillar)</c>.
/// Distances are measured along the piece from its near edge; the piece's origin is the middle of its surface.
/// The builder keeps every piece fair at the run's top speeds: the gate stands at the far end, far enough from the
/// near end that a swap fits between two gates, and a freezer leaves time to swap after its freeze.</summary>
internal sealed class TrackPiece
{
    /// <summary>Least distance from a piece's near edge to its gate's wall: with the gate at the far end of the piece
    /// before, the distance from one gate to the next.</summary>
    public const float GateLead = 16f;

    /// <summary>Distance from a gate's wall to the far edge of its piece. Passing the gate drops the oldest piece,
    /// the one the body is on, so the gate stands at the very end of its piece.</summary>
    public const float GateTail = 2f;

    /// <summary>Least distance from a freezer to the gate after it: 3 seconds of freeze at speed 12 and a swap.</summary>
    public const float FreezeLead = 40f;

    private readonly SceneObject _root;
    private readonly float _length;
    private float? _freezerAt;

    private TrackPiece(string name, float length, TrackLook look)
    {
        _root = Scene.CreateTemplate(name);
        _length = length;
        Surface(look);
    }

    public static TrackPiece Named(string name, float length, TrackLook look) => new(name, length, look);

    public SceneObject Template => _root;

    public float Length => _length;

    /// <summary>The form the piece's gate lets through.</summary>
    public Form? Fits { get; private set; }

    /// <summary>Distance of the gate's wall from the near edge.</summary>
    public float GateAt { get; private set; }

    /// <summary>The wall with a hole that only <paramref name="form"/> fits, and the gate's trigger just behind it.</summary>
    public TrackPiece Gate(Form form)
    {
        var at = _length - GateTail;
        if (Fits is not null) throw new InvalidOperationException($"{_root.Name}: a piece has one gate.");
        if (at < GateLead)
            throw new InvalidOperationException($"{_root.Name}: the gate at {at} leaves too little room before it.");
        if (_freezerAt is { } f && at - f < FreezeLead)
            throw new InvalidOperationException($"{_root.Name}: the freezer at {f} is too close to the gate at {at}.");
        Fits = form;
        GateAt = at;
        var z = Z(at);
        var hole = FormGeometry.Hole(form);
        var colour = Palette.OfForm(form);

        var wall = _root.AddChild("Wall");
        wall.Tag = "Obstacle";
        wall.Transform.LocalPosition = new Vector3(0, 0, z);
        var half = FormGeometry.TrackWidth / 2;
        var side = half - hole.X / 2;
        WallBlock(wall, "Left", new Vector3(-(half + hole.X / 2) / 2, FormGeometry.WallHeight / 2, 0), new Vector3(side, FormGeometry.WallHeight, FormGeometry.WallDepth));
        WallBlock(wall, "Right", new Vector3((half + hole.X / 2) / 2, FormGeometry.WallHeight / 2, 0), new Vector3(side, FormGeometry.WallHeight, FormGeometry.WallDepth));
        var top = FormGeometry.WallHeight - hole.Y;
        WallBlock(wall, "Top", new Vector3(0, hole.Y + top / 2, 0), new Vector3(hole.X, top, FormGeometry.WallDepth));
        // A trim in the form's colour around the hole, and the form's silhouette above the wall.
        const float trim = 0.12f;
        var front = -FormGeometry.WallDepth / 2 - 0.02f;
        Looks.Box(wall, "Trim left", colour, new Vector3(-hole.X / 2 - trim / 2, hole.Y / 2, front), new Vector3(trim, hole.Y, 0.04f), emission: 0.5f);
        Looks.Box(wall, "Trim right", colour, new Vector3(hole.X / 2 + trim / 2, hole.Y / 2, front), new Vector3(trim, hole.Y, 0.04f), emission: 0.5f);
        Looks.Box(wall, "Trim top", colour, new Vector3(0, hole.Y + trim / 2, front), new Vector3(hole.X + 2 * trim, trim, 0.04f), emission: 0.5f);
        var sign = FormGeometry.Size(form) * 0.35f;
        Looks.Box(wall, "Sign", colour, new Vector3(0, FormGeometry.WallHeight + 0.25f + sign.Y / 2, 0), sign, emission: 0.4f);

        var gate = _root.AddChild("Gate");
        gate.Tag = "Complete";
        gate.Transform.LocalPosition = new Vector3(0, Pickups.Height, z + FormGeometry.TriggerBehindWall);
        var trigger = gate.AddChild("Trigger");
        trigger.Transform.LocalPosition = new Vector3(0, hole.Y / 2 - Pickups.Height, 0);
        Looks.Collider(trigger, Vector3.Zero, new Vector3(hole.X - 0.2f, hole.Y - 0.2f, FormGeometry.WallDepth), trigger: true);
        var whole = gate.AddChild("Whole");
        Looks.Box(whole, "Pane", colour.WithAlpha(0.32f), new Vector3(0, hole.Y / 2 - Pickups.Height, -FormGeometry.TriggerBehindWall),
            new Vector3(hole.X, hole.Y, 0.06f), emission: 0.6f);
        var broken = gate.AddChild("Breaked");
        for (var i = 0; i < 8; i++)
        {
            var s = i % 2 == 0 ? -1f : 1f;
            Looks.Box(broken, "Shard " + i, colour, new Vector3(s * (hole.X / 2 + 0.3f + 0.12f * i), 0.05f - Pickups.Height + 0.04f * i,
                -FormGeometry.TriggerBehindWall + 0.5f + 0.25f * i), new Vector3(0.28f, 0.06f, 0.22f), emission: 0.4f);
        }
        broken.SetActive(false);
        gate.AddComponent(new Complete { Whole = whole, Breaked = broken });
        gate.AddComponent(new GateForm { Fits = form, Wall = wall });
        return this;
    }

    public TrackPiece Stars(params float[] at)
    {
        foreach (var a in at) Pickups.Star(Place("Star", a));
        return this;
    }

    public TrackPiece BigStar(float at)
    {
        Pickups.BigStar(Place("Big star", at));
        return this;
    }

    public TrackPiece Coins(float value, params float[] at)
    {
        foreach (var a in at) Pickups.Coin(Place("Coin", a), value);
        return this;
    }

    public TrackPiece Chest(float at)
    {
        Pickups.SurpriseChest(Place("Surprise chest", at));
        return this;
    }

    public TrackPiece Freezer(float at)
    {
        if (Fits is not null && GateAt - at < FreezeLead)
            throw new InvalidOperationException($"{_root.Name}: the freezer at {at} is too close to the gate at {GateAt}.");
        _freezerAt = at;
        Pickups.Freezer(Place("Control freezer", at));
        return this;
    }

    /// <summary>A crystal on the lane holding a big star.</summary>
    public TrackPiece Crystal(float at)
    {
        var crystal = Place("Crystal", at);
        crystal.Transform.LocalPosition = crystal.Transform.LocalPosition with { Y = 0 };
        Pickups.Crystal(crystal, Pickups.BigStar);
        return this;
    }

    /// <summary>A crate across the lane: the player taps it to pieces or strikes it.</summary>
    public TrackPiece Crate(float at)
    {
        var crate = Place("Breakable obstacle", at);
        crate.Transform.LocalPosition = crate.Transform.LocalPosition with { Y = 0 };
        Pickups.Crate(crate);
        return this;
    }

    /// <summary>A spawn point that places one of <paramref name="contents"/>, drawn by weight, when the piece is laid.</summary>
    public TrackPiece Spawn(float at, params (SceneObject Template, int Chance)[] contents)
    {
        var point = Place("Spawn point", at);
        point.AddComponent(new Marker
        {
            Objects = contents.Select(c => new Content { Object = c.Template, chance = c.Chance }).ToArray(),
        });
        return this;
    }

    private SceneObject Place(string name, float at)
    {
        if (at < 0 || at > _length) throw new InvalidOperationException($"{_root.Name}: '{name}' at {at} lies off the piece.");
        var obj = _root.AddChild(name);
        obj.Transform.LocalPosition = new Vector3(0, Pickups.Height, Z(at));
        return obj;
    }

    private float Z(float at) => at - _length / 2;

    private static void WallBlock(SceneObject wall, string name, Vector3 centre, Vector3 size)
    {
        var block = Looks.Box(wall, name, Palette.Wall, centre, size);
        Looks.Collider(block, Vector3.Zero, Vector3.One);
    }

    private void Surface(TrackLook look)
    {
        var surface = Looks.Box(_root, "Surface", look.Surface, new Vector3(0, -0.15f, 0), new Vector3(FormGeometry.TrackWidth, 0.3f, _length));
        _ = surface;
        Looks.Box(_root, "Stripe", look.Stripe, new Vector3(0, 0.005f, 0), new Vector3(0.5f, 0.01f, _length - 0.6f));
        var railX = FormGeometry.TrackWidth / 2 + 0.15f;
        Looks.Box(_root, "Left rail", look.Rail, new Vector3(-railX, 0.15f, 0), new Vector3(0.3f, 0.6f, _length));
        Looks.Box(_root, "Right rail", look.Rail, new Vector3(railX, 0.15f, 0), new Vector3(0.3f, 0.6f, _length));
        // Lamps along the rails mark the pace.
        for (var at = 2f; at < _length - 1; at += 8f)
            foreach (var x in new[] { -railX, railX })
                Looks.Shape(_root, "Lamp", MeshShape.Sphere, Color.Hex("FFF6D5"), new Vector3(x, 0.6f, Z(at)), new Vector3(0.22f), emission: 0.8f);
    }
}
