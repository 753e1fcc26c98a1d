using FormDash.Engine;

namespace FormDash.Game;

/// <summary>The level data of the game scene: the calm first piece of every run and the track sets. Entry 0 is
/// the base set, always in the pool (with a cross-shaped gate that two forms get through); the others are added by shop products (a one-time item whose effect is the
/// set's index): 1 the sunset set (a gate that rises late from behind the dunes), 2 the timber yard (crates to tap,
/// a stack of them among them), 3 the crystal cave (crystals, crystal spikes that narrow the lane, and a wall whose
/// hole slides), 4 the rush (narrow frames in quick succession before the gates, and a frame and a gate of two forms
/// that ask for two quick swaps). Each form's
/// gates are spread evenly over a set, and pieces differ in length, colour and what lies on them. The base set
/// is all short pieces, a gate every two to three seconds at the first speed; a freeze needs a long piece to be
/// fair at the top speeds, so freezers come only with the sets the shop sells.</summary>
internal static class TrackSets
{
    /// <summary>Short names of the sets by their index in <see cref="AllTracks"/>, usable as labels.</summary>
    public static readonly string[] SetNames = ["Base", "Sunset", "Timber", "Crystal", "Rush"];

    /// <summary>The first piece of every run: the body starts in its middle as the cube, and its gate at the far end
    /// lets the cube through, so the first point comes without a swap.</summary>
    public static SceneObject FirstTrack()
    {
        var piece = TrackPiece.Named("First track", 8, TrackLook.Start)
            .Stars(5.2f, 6.1f)
            .Gate(Form.Cube);
        piece.Template.Tag = "First track";
        return InPlace(piece.Template, 0);
    }

    /// <summary>The first run's lesson: a first piece (tagged "First track") and two more whose gates ask for the
    /// pillar, the slab and the cube in turn, each a swap away from the form worn before; a little longer than the
    /// base pieces, for a player who is new to the swap. The last piece holds a crate with its tap mark, before a
    /// gate the cube (worn after the third gate) passes.</summary>
    public static SceneObject[] LessonPieces()
    {
        var first = TrackPiece.Named("Lesson pillar", 9, TrackLook.Start)
            .Stars(5.6f, 6.6f)
            .Gate(FirstRunLesson.Asked[0]).Template;
        first.Tag = "First track";
        return
        [
            InPlace(first, 0),
            InPlace(TrackPiece.Named("Lesson slab", 8, TrackLook.Meadow).Stars(2.5f, 4f, 5.5f).Gate(FirstRunLesson.Asked[1]).Template, 0),
            InPlace(TrackPiece.Named("Lesson cube", 8, TrackLook.Sand).Stars(2.5f, 4f, 5.5f).Gate(FirstRunLesson.Asked[2]).Template, 0),
            InPlace(TrackPiece.Named("Lesson crate", 9, TrackLook.Timber).Crate(at: 4.4f, tapMark: true).Stars(7f).Gate(FirstRunLesson.Asked[2]).Template, 0),
        ];
    }

    public static TrackPiece[] BaseSet(PickupTemplates p) =>
    [
        TrackPiece.Named("pillar-walk", 6.8f, TrackLook.Meadow)
            .Stars(1.6f, 2.8f, 4f)
            .Gate(Form.Pillar),
        TrackPiece.Named("cube-coins", 7f, TrackLook.Sand)
            .Coins(1, 2f, 3.2f, 4.4f)
            .Gate(Form.Cube),
        TrackPiece.Named("slab-dash", 7f, TrackLook.Blossom)
            .Spawn(3f, (p.Star, 4), (p.Coin, 3), (p.Nothing, 2))
            .Gate(Form.Slab),
        TrackPiece.Named("crate-pillar", 7.6f, TrackLook.Sand)
            .Crate(at: 3.9f)
            .Stars(6f)
            .Gate(Form.Pillar),
        TrackPiece.Named("crystal-cube", 7.4f, TrackLook.Dusk)
            .Crystal(at: 2.6f)
            .Stars(5f)
            .Gate(Form.Cube),
        TrackPiece.Named("chest-slab", 7.2f, TrackLook.Meadow)
            .Spawn(3f, (p.Chest, 1), (p.Star, 4), (p.BigCoin, 2))
            .Gate(Form.Slab),
        TrackPiece.Named("star-pillar", 7.2f, TrackLook.Frost)
            .Spawn(3f, (p.BigStar, 1), (p.Star, 4))
            .Gate(Form.Pillar),
        TrackPiece.Named("crate-slab", 8f, TrackLook.Blossom)
            .Stars(2f)
            .Crate(at: 4.2f)
            .Gate(Form.Slab),
        TrackPiece.Named("mixed-cube", 8f, TrackLook.Frost)
            .Spawn(2.4f, (p.Crystal, 2), (p.Star, 3), (p.Chest, 1), (p.Nothing, 1))
            .Spawn(5.2f, (p.Coin, 3), (p.Star, 2))
            .Gate(Form.Cube),
        // A cross-shaped hole: the pillar and the slab both get through, whichever is nearer at hand.
        TrackPiece.Named("cross-walk", 7.4f, TrackLook.Meadow)
            .Stars(2.2f, 3.4f, 4.6f)
            .CrossGate(),
    ];

    public static TrackPiece[] SunsetSet(PickupTemplates p) =>
    [
        TrackPiece.Named("sunset-pillar", 7.5f, TrackLook.Sunset)
            .Coins(5, 2f, 3.2f)
            .Gate(Form.Pillar),
        TrackPiece.Named("sunset-cube", 9f, TrackLook.Sunset)
            .Crate(at: 4.2f)
            .BigStar(6.8f)
            .Gate(Form.Cube),
        TrackPiece.Named("sunset-slab", 8f, TrackLook.Dune)
            .Spawn(3.6f, (p.BigStar, 1), (p.Star, 3))
            .Gate(Form.Slab),
        // The freeze lasts three seconds whatever the speed: the gate stands far enough after the freezer.
        TrackPiece.Named("sunset-frost", 44.4f, TrackLook.Sunset)
            .Freezer(at: 1f)
            .Crate(at: 9f)
            .Coins(1, 14f, 15.5f)
            .Crate(at: 22f)
            .Stars(27f, 28.5f, 30f)
            .Crate(at: 36f)
            .Gate(Form.Cube),
        // A gate lies sunk behind the dunes and rises late, as the body comes near.
        TrackPiece.Named("sunset-dune-rise", 13f, TrackLook.Sunset)
            .Stars(2f, 3.2f)
            .BigStar(8.4f)
            .RisingGate(Form.Pillar),
    ];

    /// <summary>The timber yard: crates across the lane, alone, in pairs and in threes, to tap to pieces.</summary>
    public static TrackPiece[] TimberSet(PickupTemplates p) =>
    [
        TrackPiece.Named("timber-crate-cube", 8f, TrackLook.Timber)
            .Stars(1.5f)
            .Crate(at: 4f)
            .Gate(Form.Cube),
        TrackPiece.Named("timber-twin-slab", 9.5f, TrackLook.Sawdust)
            .Crate(at: 3.9f)
            .Crate(at: 5.6f)
            .Stars(7.6f)
            .Gate(Form.Slab),
        TrackPiece.Named("timber-pillar", 8.4f, TrackLook.Timber)
            .Coins(1, 1.5f)
            .Crate(at: 4.4f)
            .Stars(6.6f)
            .Gate(Form.Pillar),
        TrackPiece.Named("timber-chest-slab", 8f, TrackLook.Sawdust)
            .Crate(at: 4.2f)
            .Spawn(6.2f, (p.Chest, 1), (p.BigCoin, 2), (p.Star, 3))
            .Gate(Form.Slab),
        TrackPiece.Named("timber-triple-pillar", 11f, TrackLook.Timber)
            .Crate(at: 3.9f)
            .Crate(at: 5.7f)
            .Crate(at: 7.5f)
            .BigStar(9.4f)
            .Gate(Form.Pillar),
        TrackPiece.Named("timber-cube", 7f, TrackLook.Sawdust)
            .Coins(5, 3f)
            .Gate(Form.Cube),
        // Two crates stacked: each is tapped to pieces, the upper one dropping into the lower one's place.
        TrackPiece.Named("timber-stack-cube", 9.4f, TrackLook.Timber)
            .Stars(1.5f, 2.7f)
            .CrateStack(at: 5.6f, high: 2)
            .Gate(Form.Cube),
    ];

    /// <summary>The crystal cave: crystals holding big stars and coins, and crystal spikes from the rails that let
    /// only the narrower forms through, ahead of the gate.</summary>
    public static TrackPiece[] CrystalSet(PickupTemplates p) =>
    [
        TrackPiece.Named("cave-crystal-cube", 7.6f, TrackLook.Cave)
            .Crystal(at: 2.6f)
            .Gate(Form.Cube),
        TrackPiece.Named("cave-spikes-pillar", 8f, TrackLook.Geode)
            .Stars(2f, 3f)
            .Spikes(at: 5.9f, opening: 0.56f)
            .Gate(Form.Pillar),
        TrackPiece.Named("cave-crystals-slab", 9f, TrackLook.Cave)
            .Crystal(at: 1.5f, held: o => Pickups.Coin(o, 5))
            .Crystal(at: 4f)
            .Gate(Form.Slab),
        TrackPiece.Named("cave-spikes-cube", 9f, TrackLook.Geode)
            .Crystal(at: 2.5f)
            .Spikes(at: 6f, opening: 0.92f)
            .Gate(Form.Cube),
        TrackPiece.Named("cave-pillar", 7f, TrackLook.Cave)
            .Spawn(3f, (p.Crystal, 2), (p.Star, 3))
            .Gate(Form.Pillar),
        TrackPiece.Named("cave-slab", 7.4f, TrackLook.Geode)
            .Stars(2f, 3f)
            .Gate(Form.Slab),
        // A crystal wall with a slab's hole and a pillar's slides across the lane: the pillar's is the gate.
        TrackPiece.Named("cave-slide-pillar", 11.6f, TrackLook.Cave)
            .Crystal(at: 2.4f, held: o => Pickups.Coin(o, 5))
            .SlidingGate(first: Form.Slab, form: Form.Pillar),
    ];

    /// <summary>The rush: the shortest pieces a swap allows, and narrow frames in quick succession before the gates.</summary>
    public static TrackPiece[] RushSet(PickupTemplates p) =>
    [
        TrackPiece.Named("rush-frames-pillar", 8.8f, TrackLook.Neon)
            .Frame(at: 5.9f)
            .Frame(at: 6.95f)
            .Gate(Form.Pillar),
        TrackPiece.Named("rush-frame-cube", 8.2f, TrackLook.NeonGold)
            .Stars(2f, 3f)
            .Frame(at: 6.2f)
            .Gate(Form.Cube),
        TrackPiece.Named("rush-frames-slab", 8.8f, TrackLook.Neon)
            .Coins(1, 2.5f)
            .Frame(at: 5.9f)
            .Frame(at: 6.95f)
            .Gate(Form.Slab),
        TrackPiece.Named("rush-dash-pillar", 6.8f, TrackLook.NeonGold)
            .Coins(1, 2f, 3f, 4f)
            .Gate(Form.Pillar),
        TrackPiece.Named("rush-dash-slab", 6.7f, TrackLook.Neon)
            .Stars(2f, 3.5f)
            .Gate(Form.Slab),
        TrackPiece.Named("rush-dash-cube", 6.9f, TrackLook.NeonGold)
            .Spawn(3f, (p.BigStar, 1), (p.Coin, 3))
            .Gate(Form.Cube),
        // Two gates close together that ask for two swaps in a row: a pillar's frame, then the slab's gate.
        TrackPiece.Named("rush-switch-slab", 13.4f, TrackLook.Neon)
            .Coins(1, 2f, 3f)
            .Frame(at: 5.9f, form: Form.Pillar)
            .Gate(Form.Slab),
    ];

    public static Tracks[] AllTracks(PickupTemplates p) =>
    [
        Set(BaseSet(p), 0),
        Set(SunsetSet(p), 1),
        Set(TimberSet(p), 2),
        Set(CrystalSet(p), 3),
        Set(RushSet(p), 4),
    ];

    private static Tracks Set(TrackPiece[] pieces, int place) => new() { Objects = pieces.Select(t => InPlace(t.Template, place)).ToArray() };

    /// <summary>Marks a piece with its set's place (<see cref="Places"/>) and its length, for its surroundings.</summary>
    private static SceneObject InPlace(SceneObject template, int place)
    {
        var length = template.Transform.Find("Surface") is { } surface ? MathF.Abs(surface.LocalScale.Z) : 0f;
        template.AddComponent(new PiecePlace { Place = place, Length = length });
        return template;
    }
}
