using System.Numerics;
using FormDash.Engine;

namespace FormDash.Game;

/// <summary>A track piece template, said the way a level designer reads it:
/// <c>TrackPiece.Named("crate-pillar", 10, look).Crate(at: 5).Gate(Form.Pillar)</c>.
/// Distances are measured along the piece from its near edge; the piece's origin is the middle of its surface.
/// <para>The builder keeps every piece fair up to <see cref="FairSpeed"/>: from the moment the body passes one
/// gate, a player who reacts in <see cref="HumanReaction"/> and swaps wears the next gate's form before its first
/// obstacle (<see cref="GateSpacing"/>); a crate is seen over the wall before it and tapped in time
/// (<see cref="CrateLead"/>); a freezer's freeze ends with time to swap before the gate (<see cref="FreezeLead"/>).
/// A piece that breaks a rule throws when it is built, so the game scene cannot be built with it.</para></summary>
internal sealed class TrackPiece
{
    /// <summary>The speed up to which every piece is fair: the run reaches it after 15 minutes.</summary>
    public const float FairSpeed = 12f;

    /// <summary>A player's reaction, from seeing what to do to pressing.</summary>
    public const float HumanReaction = 0.35f;

    /// <summary>A press is handled in the next frame and an animation event lands on a frame: two frames late at most.</summary>
    public const float FrameSlack = 2f / 60f;

    /// <summary>What the rules allow a swap beyond the player's reaction and the frames: a swap is made in the frame of
    /// the press (<see cref="GameAnimations.SwapStage1"/> is 0), and the rules keep the tenth of a second the swap's
    /// first stage once took as a margin, so the pieces stay as roomy as they were laid out.</summary>
    public const float SwapMargin = 0.1f;

    /// <summary>From seeing the next gate (once the one before is passed) to wearing its form.</summary>
    public const float SwapTime = HumanReaction + GameAnimations.SwapStage1 + SwapMargin + FrameSlack;

    /// <summary>Least distance from one gate's wall to the next form-restricting obstacle (the next gate's wall or a
    /// frame before it): the previous gate is passed when the body enters its trigger just behind its wall; a swap
    /// at <see cref="FairSpeed"/> follows; the new form must then be clear of the next wall.</summary>
    public const float GateSpacing = FairSpeed * SwapTime + FormGeometry.TriggerBehindWall + FormGeometry.WallDepth / 2 + FormGeometry.DeepestForm / 2;

    /// <summary>Distance from a gate's wall to the far edge of its piece. Passing the gate drops the oldest piece,
    /// the one the body is on, so the gate stands at the very end of its piece.</summary>
    public const float GateTail = 0.8f;

    /// <summary>Least distance from a piece's near edge to its first form-restricting obstacle.</summary>
    public const float GateLead = GateSpacing - GateTail;

    /// <summary>Least distance from a freezer to the gate after it: the freeze at <see cref="FairSpeed"/>, then a swap.</summary>
    public const float FreezeLead = FairSpeed * (MainGameScript.FreezeSeconds + SwapTime) + FormGeometry.WallDepth / 2 + FormGeometry.DeepestForm / 2;

    /// <summary>Height of the rails' tops above the track.</summary>
    public const float RailTop = 0.18f;

    /// <summary>Depth of a crate along the run.</summary>
    public const float CrateDepth = 0.4f;

    /// <summary>Least distance from a piece's near edge to a crate. The tap goes to the nearest thing under the
    /// pointer, so a crate can be tapped once the camera sees it over the previous gate's wall; from then on the
    /// player needs <see cref="HumanReaction"/> before the body reaches it at <see cref="FairSpeed"/>.</summary>
    public static readonly float CrateLead = CrateSeenAfterWall(CameraFollow.DefaultOffset) - GateTail;

    private readonly SceneObject _root;
    private readonly float _length;
    private readonly TrackLook _look;
    private readonly List<(float At, Form? Form)> _frames = new();
    private float? _freezerAt;
    private readonly List<float> _restricting = new();

    private TrackPiece(string name, float length, TrackLook look)
    {
        _root = Scene.CreateTemplate(name);
        _length = length;
        _look = look;
        Surface(look);
    }

    public static TrackPiece Named(string name, float length, TrackLook look) => new(name, length, look);

    public SceneObject Template => _root;

    public float Length => _length;

    /// <summary>The form the piece's gate lets through.</summary>
    public Form? Fits { get; private set; }

    /// <summary>Distance of the gate's wall from the near edge.</summary>
    public float GateAt { get; private set; }

    /// <summary>How far before its wall a late gate has fully risen, or a sliding hole has come to rest: from there
    /// on a player who reacts and swaps wears its form before the wall, at <see cref="FairSpeed"/>.</summary>
    public const float SettledBefore = FairSpeed * SwapTime + FormGeometry.WallDepth / 2 + FormGeometry.DeepestForm / 2 + 0.3f;

    /// <summary>The stretch over which a late gate rises, or a sliding hole slides.</summary>
    public const float MoveOver = 2.6f;

    /// <summary>The wall with a hole that only <paramref name="form"/> fits, and the gate's trigger just behind it;
    /// the frames asked for before are built as asked (the gate's form unless another was named).</summary>
    public TrackPiece Gate(Form form)
    {
        var at = BeginGate(form);
        var wall = HoleWall(_root, "Wall", form, Z(at), _look.Wall, _look.Material);
        FinishGate(GateTrigger(_root, form, Z(at)), form, wall);
        return this;
    }

    /// <summary>A gate that lies sunk in the causeway behind a dune and rises late, as the body comes near: it stands
    /// whole <see cref="SettledBefore"/> before its wall, so a player sees its form in time to swap.</summary>
    public TrackPiece RisingGate(Form form)
    {
        if (_frames.Count > 0) throw Unfair("a rising gate stands alone");
        var at = BeginGate(form);
        if (at - MoveOver - SettledBefore < GateTail) throw Unfair("a rising gate needs the piece's length to rise in");
        var riser = _root.AddChild("Riser");
        var wall = HoleWall(riser, "Wall", form, Z(at), _look.Wall, _look.Material);
        var gate = GateTrigger(riser, form, Z(at));
        var fits = FinishGate(gate, form, wall);
        fits.Showing = null;
        // Dunes heaped on both sides of the causeway, the gate lying behind them until it rises.
        foreach (var side in new[] { -1f, 1f })
        {
            Looks.Shape(_root, "Dune", MeshShape.Sphere, Color.Hex("E9B47A"), new Vector3(side * 1.75f, -0.1f, Z(at) - 0.6f), new Vector3(1.5f, 0.9f, 2.6f));
            Looks.Shape(_root, "Dune", MeshShape.Sphere, Color.Hex("F2C48E"), new Vector3(side * 1.6f, -0.18f, Z(at) - 1.9f), new Vector3(1.1f, 0.6f, 1.8f));
        }
        riser.AddComponent(new LateGate
        {
            Gate = fits, Sunk = FormGeometry.WallHeight + 1.1f, From = SettledBefore + MoveOver, To = SettledBefore,
        });
        return this;
    }

    /// <summary>A crystal wall with two holes that slides across the lane as the body comes near: first the hole
    /// that <paramref name="first"/> fits stands in the lane, then the one <paramref name="form"/> fits, which is the
    /// gate. It comes to rest <see cref="SettledBefore"/> before the wall, so a player sees the change in time.</summary>
    public TrackPiece SlidingGate(Form first, Form form)
    {
        if (first == form) throw Unfair("a sliding gate shows two different holes");
        if (_frames.Count > 0) throw Unfair("a sliding gate stands alone");
        var at = BeginGate(form);
        if (at - MoveOver - SettledBefore < GateTail) throw Unfair("a sliding gate needs the piece's length to slide in");
        var a = FormGeometry.Hole(first);
        var b = FormGeometry.Hole(form);
        // The two holes' middles lie this far apart, a post of crystal between them.
        var apart = a.X / 2 + b.X / 2 + 0.22f;
        var slider = _root.AddChild("Slider");
        slider.Transform.LocalPosition = new Vector3(apart, 0, 0);
        var wall = TwoHoleWall(slider, first, form, apart, Z(at), _look.Wall, _look.Material);
        var gate = GateTrigger(slider, form, Z(at));
        var fits = FinishGate(gate, form, wall);
        fits.Showing = first;
        slider.AddComponent(new SlidingHole
        {
            Gate = fits, First = first, Apart = apart, From = SettledBefore + MoveOver, To = SettledBefore,
        });
        return this;
    }

    /// <summary>A gate with a cross-shaped hole, the pillar's hole and the slab's across each other: either of the
    /// two forms gets through (whichever is nearer at hand), the cube, too wide for the one and too tall for the
    /// other, strikes the wall.</summary>
    public TrackPiece CrossGate()
    {
        if (_frames.Count > 0) throw Unfair("a cross gate stands alone");
        var at = BeginGate(Form.Pillar);
        var wall = CrossWall(_root, Z(at), _look.Wall, _look.Material);
        var gate = GateTrigger(_root, Form.Pillar, Z(at), also: Form.Slab);
        FinishGate(gate, Form.Pillar, wall).AlsoFits = Form.Slab;
        return this;
    }

    private float BeginGate(Form form)
    {
        var at = _length - GateTail;
        if (Fits is not null) throw Unfair("a piece has one gate");
        Restricts(at, "the gate");
        // Walls in a row: one of the form worn before needs only room for the form to clear it; one of another form
        // needs a swap, so it stands a gate's spacing on.
        var walls = _frames.OrderBy(f => f.At).Append((At: at, Form: (Form?)form)).ToList();
        for (var i = 1; i < walls.Count; i++)
        {
            var gap = walls[i].At - walls[i - 1].At;
            var same = (walls[i].Form ?? form) == (walls[i - 1].Form ?? form);
            if (same && gap < FormGeometry.WallDepth + FormGeometry.DeepestForm) throw Unfair($"the frame at {walls[i - 1].At} stands in the wall after it");
            if (!same && gap < GateSpacing) throw Unfair($"the frame at {walls[i - 1].At} asks for another form too near the wall after it (at least {GateSpacing:0.00})");
        }
        Fits = form;
        GateAt = at;
        return at;
    }

    /// <summary>The gate (tag "Complete") just behind the wall at <paramref name="z"/>: its trigger in the hole, the
    /// pane that bursts, the shards left behind.</summary>
    private static SceneObject GateTrigger(SceneObject parent, Form form, float z, Form? also = null)
    {
        var colour = Palette.OfForm(form);
        var hole = FormGeometry.Hole(form);
        var gate = parent.AddChild("Gate");
        gate.Tag = "Complete";
        gate.Transform.LocalPosition = new Vector3(0, Pickups.Height, z + FormGeometry.TriggerBehindWall);
        var trigger = gate.AddChild("Trigger");
        trigger.Transform.LocalPosition = new Vector3(0, hole.Y / 2 - Pickups.Height, 0);
        Looks.Collider(trigger, Vector3.Zero, new Vector3(hole.X - 0.08f, hole.Y - 0.08f, FormGeometry.WallDepth), trigger: true);
        var whole = gate.AddChild("Whole");
        Looks.Box(whole, "Pane", colour.WithAlpha(0.32f), new Vector3(0, hole.Y / 2 - Pickups.Height, -FormGeometry.TriggerBehindWall),
            new Vector3(hole.X, hole.Y, 0.025f), emission: 0.6f);
        if (also is { } other)
        {
            // A second hole across the first: its own trigger and pane.
            var second = FormGeometry.Hole(other);
            var trigger2 = gate.AddChild("Trigger 2");
            trigger2.Transform.LocalPosition = new Vector3(0, second.Y / 2 - Pickups.Height, 0);
            Looks.Collider(trigger2, Vector3.Zero, new Vector3(second.X - 0.08f, second.Y - 0.08f, FormGeometry.WallDepth), trigger: true);
            Looks.Box(whole, "Pane 2", Palette.OfForm(other).WithAlpha(0.32f), new Vector3(0, second.Y / 2 - Pickups.Height, -FormGeometry.TriggerBehindWall - 0.01f),
                new Vector3(second.X, second.Y, 0.025f), emission: 0.6f);
        }
        var broken = gate.AddChild("Breaked");
        // A few shards lie where the pane was; the burst the host draws at the pass carries the rest.
        for (var i = 0; i < 3; i++)
        {
            var s = i % 2 == 0 ? -1f : 1f;
            Looks.Box(broken, "Shard " + i, colour, new Vector3(s * (hole.X / 2 + 0.12f + 0.1f * i), 0.02f - Pickups.Height + 0.03f * i,
                -FormGeometry.TriggerBehindWall + 0.2f + 0.2f * i), new Vector3(0.12f, 0.025f, 0.1f), emission: 0.4f);
        }
        broken.SetActive(false);
        gate.AddComponent(new Complete { Whole = whole, Breaked = broken });
        return gate;
    }

    /// <summary>Builds the frames asked for and names the gate's form, its wall and the frames before it.</summary>
    private GateForm FinishGate(SceneObject gate, Form form, SceneObject wall)
    {
        var frames = _frames.OrderBy(f => f.At).ToArray();
        var walls = new SceneObject[frames.Length];
        var fits = new Form[frames.Length];
        for (var i = 0; i < frames.Length; i++)
        {
            fits[i] = frames[i].Form ?? form;
            walls[i] = HoleWall(_root, "Frame " + i, fits[i], Z(frames[i].At), _look.Frame, _look.Material);
        }
        return gate.AddComponent(new GateForm { Fits = form, Wall = wall, Showing = form, Frames = walls, FrameFits = fits });
    }

    /// <summary>A frame: a wall with a hole that scores nothing, so its form must be worn from here on. Several frames
    /// close together make a run of narrow gates in quick succession; a frame of <paramref name="form"/>, another form
    /// than the gate's, asks for two swaps in a row, a gate's spacing apart.</summary>
    public TrackPiece Frame(float at, Form? form = null)
    {
        if (Fits is not null) throw Unfair("frames come before the gate");
        Restricts(at, "a frame");
        _frames.Add((at, form));
        return this;
    }

    /// <summary>A stack of <paramref name="high"/> crates across the lane, each to tap to pieces: a crate left whole
    /// over a broken one drops into its place. Each crate after the first needs a tap more, so the stack stands
    /// <see cref="TapAgain"/> at the fair speed farther on than a single crate may.</summary>
    public TrackPiece CrateStack(float at, int high)
    {
        if (high < 2) throw Unfair("a stack holds two crates or more");
        if (at < CrateLead + (high - 1) * FairSpeed * TapAgain) throw Unfair($"the stack at {at} is tapped open too late after the gate before");
        if (Fits is not null && GateAt - at < FormGeometry.WallDepth + CrateDepth) throw Unfair($"the stack at {at} stands in the gate");
        var stack = _root.AddChild("Crate stack");
        stack.Transform.LocalPosition = new Vector3(0, 0, Z(at));
        var crates = new Breakable_obstacle[high];
        for (var i = 0; i < high; i++)
        {
            var crate = stack.AddChild("Crate " + i);
            crate.Transform.LocalPosition = new Vector3(0, i * Pickups.CrateHeight, 0);
            Pickups.Crate(crate);
            crates[i] = crate.GetComponent<Breakable_obstacle>()!;
        }
        stack.AddComponent(new CrateStack { Crates = crates });
        return this;
    }

    /// <summary>A player's second tap on a stack of crates, after the first.</summary>
    public const float TapAgain = 0.2f;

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
        _freezerAt = at;
        CheckFreeze();
        Pickups.Freezer(Place("Control freezer", at));
        return this;
    }

    /// <summary>A crystal on the lane holding a big star (or what <paramref name="held"/> builds).</summary>
    public TrackPiece Crystal(float at, Func<SceneObject, SceneObject>? held = null)
    {
        var crystal = Place("Crystal", at);
        crystal.Transform.LocalPosition = crystal.Transform.LocalPosition with { Y = 0 };
        Pickups.Crystal(crystal, held ?? Pickups.BigStar);
        return this;
    }

    /// <summary>A crate across the lane: the player taps it to pieces or strikes it. <paramref name="tapMark"/>
    /// marks where to tap (the first crate a player meets).</summary>
    public TrackPiece Crate(float at, bool tapMark = false)
    {
        if (at < CrateLead) throw Unfair($"the crate at {at} is tapped too late after the gate before (at least {CrateLead:0.00})");
        if (Fits is not null && GateAt - at < FormGeometry.WallDepth + CrateDepth) throw Unfair($"the crate at {at} stands in the gate");
        var crate = Place("Breakable obstacle", at);
        crate.Transform.LocalPosition = crate.Transform.LocalPosition with { Y = 0 };
        Pickups.Crate(crate, tapMark);
        return this;
    }

    /// <summary>Crystal spikes from both rails narrowing the lane to <paramref name="opening"/>: a form wider than
    /// the opening strikes them.</summary>
    public TrackPiece Spikes(float at, float opening)
    {
        Restricts(at, "spikes");
        var spikes = _root.AddChild("Spikes");
        spikes.Transform.LocalPosition = new Vector3(0, 0, Z(at));
        var half = FormGeometry.TrackWidth / 2;
        var side = half - opening / 2;
        foreach (var s in new[] { -1f, 1f })
        {
            var x = s * (opening / 2 + side / 2);
            var obstacle = Obstacle(spikes, s < 0 ? "Left" : "Right", new Vector3(x, 0, 0));
            var block = obstacle.AddChild("Block");
            block.Transform.LocalPosition = new Vector3(0, 0.45f, 0);
            Looks.Collider(block, Vector3.Zero, new Vector3(side, 0.9f, FormGeometry.WallDepth));
            for (var i = 0; i < 3; i++)
                Looks.Shape(obstacle, "Spike " + i, MeshShape.Gem, Palette.Crystal, new Vector3(-s * (side / 2 - 0.12f - 0.16f * i), 0.3f + 0.2f * (2 - i), 0),
                    new Vector3(0.24f, 0.6f + 0.2f * (2 - i), 0.24f), emission: 0.45f);
            Looks.Box(obstacle, "Base", Palette.Crystal.WithAlpha(0.6f), new Vector3(0, 0.2f, 0), new Vector3(side, 0.4f, FormGeometry.WallDepth), emission: 0.2f)
                .Casting(side + 0.2f, FormGeometry.WallDepth + 0.7f, 0.55f);
            obstacle.AddComponent(new Animator { Controller = SpikesFade, Enabled = false });
        }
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

    /// <summary>Where, from the near edge of the piece after a gate, a crate at distance <paramref name="d"/> from that
    /// gate's wall first shows over the wall top, seen from a camera at <paramref name="offset"/> from the body.</summary>
    public static float CrateSeenAfterWall(Vector3 offset)
    {
        // The camera at height h and distance b behind the body sees a point of height c at distance d past a wall
        // of height w once the body is b - d (h - w) / (w - c) past the wall; the body must then still be a reaction
        // away from the crate at the fair speed.
        var h = offset.Y;
        var b = -offset.Z;
        const float w = FormGeometry.WallHeight, c = Pickups.CrateHeight / 2;
        var r = (h - w) / (w - c);
        var reach = CrateDepth / 2 + FormGeometry.DeepestForm / 2;
        var reacting = FairSpeed * (HumanReaction + FrameSlack) + reach;
        // d - reach - (b - d r) >= the distance run while the player reacts.
        return (reacting + b) / (1 + r);
    }

    private void Restricts(float at, string what)
    {
        if (at < GateLead) throw Unfair($"{what} at {at} leaves too little room before it (at least {GateLead:0.00} from the near edge)");
        _restricting.Add(at);
        CheckFreeze();
    }

    /// <summary>Nothing after a freezer may ask for a form before the freeze has ended and a swap has been made.</summary>
    private void CheckFreeze()
    {
        if (_freezerAt is not { } f) return;
        foreach (var at in _restricting)
            if (at > f && at - f < FreezeLead) throw Unfair($"the freezer at {f} is too close to what follows at {at} (at least {FreezeLead:0.00})");
    }

    private InvalidOperationException Unfair(string reason) => new($"{_root.Name}: {reason}.");

    private SceneObject Place(string name, float at)
    {
        if (at < 0 || at > _length) throw Unfair($"'{name}' at {at} lies off the piece");
        var obj = _root.AddChild(name);
        obj.Transform.LocalPosition = new Vector3(0, Pickups.Height, Z(at));
        return obj;
    }

    private float Z(float at) => at - _length / 2;

    /// <summary>A wall across the track with a hole that <paramref name="form"/> fits. Each of its three blocks is an
    /// obstacle of its own (tag "Obstacle") standing on the track, whose first and only collider is the block, so a
    /// booster that clears an obstacle's first collider opens the whole block; the trims in the form's colour and
    /// the form's sign above go with the blocks they sit on. Each block reads as solid masonry: a lighter coping along
    /// its top (inside the wall's height), a soft shadow round its foot, and a dark reveal lining the sides of the
    /// hole, so the opening shows the wall's depth.</summary>
    private static SceneObject HoleWall(SceneObject root, string name, Form form, float z, Color colour, SurfaceMaterial material)
    {
        var hole = FormGeometry.Hole(form);
        var trimColour = Palette.OfForm(form);
        var wall = root.AddChild(name);
        wall.Transform.LocalPosition = new Vector3(0, 0, z);
        var half = FormGeometry.TrackWidth / 2;
        var side = half - hole.X / 2;
        var sideX = (half + hole.X / 2) / 2;
        const float h = FormGeometry.WallHeight, d = FormGeometry.WallDepth, trim = 0.05f;
        var front = -d / 2 - 0.01f;
        var top = h - hole.Y;

        var cap = Color.Lerp(colour, Color.White, 0.3f);
        var reveal = Color.Lerp(colour, Color.Black, 0.38f);
        const float capHeight = 0.07f, lining = 0.016f;

        var left = Obstacle(wall, "Left", new Vector3(-sideX, 0, 0));
        Block(left, colour, new Vector3(0, h / 2, 0), new Vector3(side, h, d), material);
        Looks.Box(left, "Trim", trimColour, new Vector3(side / 2 - trim / 2, hole.Y / 2, front), new Vector3(trim, hole.Y, 0.02f), emission: 0.5f);
        Looks.Box(left, "Cap", cap, new Vector3(0, h - capHeight / 2, 0), new Vector3(side, capHeight, d + 0.06f), material: material);
        Looks.Box(left, "Reveal", reveal, new Vector3(side / 2 - lining / 2 + 0.001f, hole.Y / 2, 0), new Vector3(lining, hole.Y, d + 0.004f));
        var right = Obstacle(wall, "Right", new Vector3(sideX, 0, 0));
        Block(right, colour, new Vector3(0, h / 2, 0), new Vector3(side, h, d), material);
        Looks.Box(right, "Trim", trimColour, new Vector3(-side / 2 + trim / 2, hole.Y / 2, front), new Vector3(trim, hole.Y, 0.02f), emission: 0.5f);
        Looks.Box(right, "Cap", cap, new Vector3(0, h - capHeight / 2, 0), new Vector3(side, capHeight, d + 0.06f), material: material);
        Looks.Box(right, "Reveal", reveal, new Vector3(-side / 2 + lining / 2 - 0.001f, hole.Y / 2, 0), new Vector3(lining, hole.Y, d + 0.004f));
        var lintel = Obstacle(wall, "Top", Vector3.Zero);
        Block(lintel, colour, new Vector3(0, hole.Y + top / 2, 0), new Vector3(hole.X, top, d), material);
        Looks.Box(lintel, "Trim", trimColour, new Vector3(0, hole.Y + trim / 2, front), new Vector3(hole.X, trim, 0.02f), emission: 0.5f);
        Looks.Box(lintel, "Cap", cap, new Vector3(0, h - capHeight / 2, 0), new Vector3(hole.X, capHeight, d + 0.06f), material: material);
        var sign = FormGeometry.Size(form) * 0.45f;
        Looks.Box(lintel, "Sign", trimColour, new Vector3(0, h + 0.1f + sign.Y / 2, 0), sign, emission: 0.4f);
        left.AddComponent(new Animator { Controller = SideFade, Enabled = false });
        right.AddComponent(new Animator { Controller = SideFade, Enabled = false });
        lintel.AddComponent(new Animator { Controller = LintelFade, Enabled = false });
        return wall;
    }

    /// <summary>A wall with a cross-shaped hole: the pillar's tall narrow hole and the slab's wide low one across
    /// it. Built of five obstacles, each with its one collider: the two sides beside the slab's hole, the two
    /// shoulders above it beside the pillar's, and the lintel over the pillar's, each hole's edges trimmed in its own
    /// form's colour, both forms' signs above.</summary>
    private static SceneObject CrossWall(SceneObject root, float z, Color colour, SurfaceMaterial material)
    {
        var p = FormGeometry.Hole(Form.Pillar);
        var s = FormGeometry.Hole(Form.Slab);
        var wall = root.AddChild("Wall");
        wall.Transform.LocalPosition = new Vector3(0, 0, z);
        const float h = FormGeometry.WallHeight, d = FormGeometry.WallDepth, trim = 0.05f, capHeight = 0.07f;
        var half = FormGeometry.TrackWidth / 2;
        var front = -d / 2 - 0.01f;
        var cap = Color.Lerp(colour, Color.White, 0.3f);
        var pillar = Palette.OfForm(Form.Pillar);
        var slab = Palette.OfForm(Form.Slab);
        foreach (var side in new[] { -1f, 1f })
        {
            var name = side < 0 ? "Left" : "Right";
            // Beside the slab's hole, the wall's full height.
            var outer = (half - s.X / 2);
            var low = Obstacle(wall, name, new Vector3(side * (s.X / 2 + outer / 2), 0, 0));
            Block(low, colour, new Vector3(0, h / 2, 0), new Vector3(outer, h, d), material);
            Looks.Box(low, "Trim", slab, new Vector3(-side * (outer / 2 - trim / 2), s.Y / 2, front), new Vector3(trim, s.Y, 0.02f), emission: 0.5f);
            Looks.Box(low, "Cap", cap, new Vector3(0, h - capHeight / 2, 0), new Vector3(outer, capHeight, d + 0.06f), material: material);
            low.AddComponent(new Animator { Controller = SideOfTwoFade, Enabled = false });
            // Above the slab's hole, beside the pillar's.
            var width = s.X / 2 - p.X / 2;
            var shoulder = Obstacle(wall, name + " shoulder", new Vector3(side * (p.X / 2 + width / 2), 0, 0));
            Block(shoulder, colour, new Vector3(0, s.Y + (h - s.Y) / 2, 0), new Vector3(width, h - s.Y, d), material);
            Looks.Box(shoulder, "Trim", slab, new Vector3(0, s.Y + trim / 2, front), new Vector3(width, trim, 0.02f), emission: 0.5f);
            Looks.Box(shoulder, "Trim 2", pillar, new Vector3(-side * (width / 2 - trim / 2), (s.Y + p.Y) / 2, front), new Vector3(trim, p.Y - s.Y, 0.02f), emission: 0.5f);
            Looks.Box(shoulder, "Cap", cap, new Vector3(0, h - capHeight / 2, 0), new Vector3(width, capHeight, d + 0.06f), material: material);
            shoulder.AddComponent(new Animator { Controller = PostFade, Enabled = false });
        }
        var lintel = Obstacle(wall, "Top", Vector3.Zero);
        Block(lintel, colour, new Vector3(0, p.Y + (h - p.Y) / 2, 0), new Vector3(p.X, h - p.Y, d), material);
        Looks.Box(lintel, "Trim", pillar, new Vector3(0, p.Y + trim / 2, front), new Vector3(p.X, trim, 0.02f), emission: 0.5f);
        Looks.Box(lintel, "Cap", cap, new Vector3(0, h - capHeight / 2, 0), new Vector3(p.X, capHeight, d + 0.06f), material: material);
        // Both forms' signs side by side above: either gets through.
        var a = FormGeometry.Size(Form.Pillar) * 0.4f;
        var b = FormGeometry.Size(Form.Slab) * 0.4f;
        Looks.Box(lintel, "Sign", pillar, new Vector3(-b.X / 2 - 0.06f, h + 0.1f + a.Y / 2, 0), a, emission: 0.4f);
        Looks.Box(lintel, "Sign 2", slab, new Vector3(a.X / 2 + 0.06f, h + 0.1f + b.Y / 2, 0), b, emission: 0.4f);
        lintel.AddComponent(new Animator { Controller = CrossTopFade, Enabled = false });
        return wall;
    }

    /// <summary>A wall with two holes side by side: the one <paramref name="first"/> fits <paramref name="apart"/> to
    /// the left of the one <paramref name="form"/> fits, which stands at the wall's own x. Built of five obstacles,
    /// each with its one collider as the gate's walls are: the sides, the post between the holes, and the lintels,
    /// each hole trimmed in its own form's colour with its sign above. The wall reaches a track's width beyond both
    /// holes, so the lane is closed but for a hole wherever it slides between them.</summary>
    private static SceneObject TwoHoleWall(SceneObject root, Form first, Form form, float apart, float z, Color colour, SurfaceMaterial material)
    {
        var a = FormGeometry.Hole(first);
        var b = FormGeometry.Hole(form);
        var wall = root.AddChild("Wall");
        wall.Transform.LocalPosition = new Vector3(0, 0, z);
        const float h = FormGeometry.WallHeight, d = FormGeometry.WallDepth, trim = 0.05f, capHeight = 0.07f;
        var reach = FormGeometry.TrackWidth / 2 + 0.12f;
        var front = -d / 2 - 0.01f;
        var cap = Color.Lerp(colour, Color.White, 0.3f);
        var left = (From: -apart - reach, To: -apart - a.X / 2);
        var post = (From: -apart + a.X / 2, To: -b.X / 2);
        var right = (From: b.X / 2, To: reach);
        void Side(string name, (float From, float To) span, params (float X, Form Form, float Height)[] trims)
        {
            var width = span.To - span.From;
            var obstacle = Obstacle(wall, name, new Vector3((span.From + span.To) / 2, 0, 0));
            Block(obstacle, colour, new Vector3(0, h / 2, 0), new Vector3(width, h, d), material);
            Looks.Box(obstacle, "Cap", cap, new Vector3(0, h - capHeight / 2, 0), new Vector3(width, capHeight, d + 0.06f), material: material);
            for (var i = 0; i < trims.Length; i++)
            {
                var (x, f, height) = trims[i];
                var local = x - (span.From + span.To) / 2;
                Looks.Box(obstacle, i == 0 ? "Trim" : "Trim 2", Palette.OfForm(f), new Vector3(local, height / 2, front), new Vector3(trim, height, 0.02f), emission: 0.5f);
            }
            obstacle.AddComponent(new Animator { Controller = trims.Length > 1 ? PostFade : SideOfTwoFade, Enabled = false });
        }
        Side("Left", left, (left.To - trim / 2, first, a.Y));
        Side("Post", post, (post.From + trim / 2, first, a.Y), (post.To - trim / 2, form, b.Y));
        Side("Right", right, (right.From + trim / 2, form, b.Y));
        foreach (var (name, x, hole, f) in new[] { ("Top", 0f, b, form), ("Top first", -apart, a, first) })
        {
            var lintel = Obstacle(wall, name, new Vector3(x, 0, 0));
            Block(lintel, colour, new Vector3(0, hole.Y + (h - hole.Y) / 2, 0), new Vector3(hole.X, h - hole.Y, d), material);
            Looks.Box(lintel, "Trim", Palette.OfForm(f), new Vector3(0, hole.Y + trim / 2, front), new Vector3(hole.X, trim, 0.02f), emission: 0.5f);
            Looks.Box(lintel, "Cap", cap, new Vector3(0, h - capHeight / 2, 0), new Vector3(hole.X, capHeight, d + 0.06f), material: material);
            var sign = FormGeometry.Size(f) * 0.45f;
            Looks.Box(lintel, "Sign", Palette.OfForm(f), new Vector3(0, h + 0.1f + sign.Y / 2, 0), sign, emission: 0.4f);
            lintel.AddComponent(new Animator { Controller = LintelFade, Enabled = false });
        }
        return wall;
    }

    /// <summary>An obstacle (tag "Obstacle") at ground level: the parent of its collider.</summary>
    private static SceneObject Obstacle(SceneObject parent, string name, Vector3 at)
    {
        var obstacle = parent.AddChild(name);
        obstacle.Tag = "Obstacle";
        obstacle.Transform.LocalPosition = at;
        return obstacle;
    }

    private static void Block(SceneObject obstacle, Color colour, Vector3 centre, Vector3 size, SurfaceMaterial material)
    {
        var block = Looks.Box(obstacle, "Block", colour, centre, size, material: material);
        Looks.Collider(block, Vector3.Zero, Vector3.One);
        // A soft shadow round its foot.
        if (centre.Y - size.Y / 2 < 0.01f) block.Casting(size.X + 0.3f, size.Z + 0.9f, 0.38f);
    }

    // A clearing booster's "When inactive" fades a block with what sits on it.
    private static readonly AnimatorController SideFade = BoosterAnimations.Obstacle("Wall side", "Block", "Trim", "Cap", "Reveal");
    private static readonly AnimatorController SpikesFade = BoosterAnimations.Obstacle("Spikes", "Spike 0", "Spike 1", "Spike 2", "Base");
    private static readonly AnimatorController PostFade = BoosterAnimations.Obstacle("Wall post", "Block", "Trim", "Trim 2", "Cap");
    private static readonly AnimatorController SideOfTwoFade = BoosterAnimations.Obstacle("Wall side", "Block", "Trim", "Cap");
    private static readonly AnimatorController CrossTopFade = BoosterAnimations.Obstacle("Wall top", "Block", "Trim", "Sign", "Sign 2", "Cap");
    private static readonly AnimatorController LintelFade = BoosterAnimations.Obstacle("Wall top", "Block", "Trim", "Sign", "Cap");

    private void Surface(TrackLook look)
    {
        // The track stands on the ground like a low causeway: its surface and rails reach down to it.
        const float depth = -Surroundings.GroundTop;
        Looks.Box(_root, "Surface", look.Surface, new Vector3(0, -depth / 2, 0), new Vector3(FormGeometry.TrackWidth, depth, _length), material: look.Material);
        Looks.Box(_root, "Stripe", look.Stripe, new Vector3(0, 0.002f, 0), new Vector3(0.2f, 0.004f, _length - 0.24f));
        var railX = FormGeometry.TrackWidth / 2 + 0.06f;
        Looks.Box(_root, "Left rail", look.Rail, new Vector3(-railX, (RailTop - depth) / 2, 0), new Vector3(0.12f, RailTop + depth, _length), material: look.Material);
        Looks.Box(_root, "Right rail", look.Rail, new Vector3(railX, (RailTop - depth) / 2, 0), new Vector3(0.12f, RailTop + depth, _length), material: look.Material);
        // Lamps along the rails mark the pace (with the scenery beside the track).
        for (var at = 0.8f; at < _length - 0.4f; at += 6.4f)
            foreach (var x in new[] { -railX, railX })
                Looks.Shape(_root, "Lamp", MeshShape.Gem, look.Lamp, new Vector3(x, 0.24f, Z(at)), new Vector3(0.1f), emission: 0.8f);
    }
}
