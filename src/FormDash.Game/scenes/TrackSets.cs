using FormDash.Engine;

namespace FormDash.Game;

/// <summary>The level data of the game scene: the calm first piece of every run and the track sets. Entry 0 is
/// the base set, always in the pool; entry 1 is the sunset set that a shop product adds. Each form's gates are
/// spread evenly over a set, and pieces differ in length, colour and what lies on them.</summary>
internal static class TrackSets
{
    /// <summary>The first piece of every run: the body starts in its middle as the cube, and its gate lets the cube
    /// through, so the first point comes without a swap.</summary>
    public static SceneObject FirstTrack()
    {
        var piece = TrackPiece.Named("First track", 40, TrackLook.Start)
            .Stars(24, 27)
            .Gate(Form.Cube, at: 34);
        piece.Template.Tag = "First track";
        return piece.Template;
    }

    public static TrackPiece[] BaseSet(PickupTemplates p) =>
    [
        TrackPiece.Named("pillar-walk", 22, TrackLook.Meadow)
            .Stars(5, 8, 11)
            .Gate(Form.Pillar, at: 16),
        TrackPiece.Named("cube-coins", 24, TrackLook.Sand)
            .Coins(1, 6, 9, 12)
            .Gate(Form.Cube, at: 18),
        TrackPiece.Named("slab-dash", 26, TrackLook.Blossom)
            .Spawn(9, (p.Star, 4), (p.Coin, 3), (p.Nothing, 2))
            .Gate(Form.Slab, at: 19),
        TrackPiece.Named("crate-pillar", 32, TrackLook.Sand)
            .Crate(at: 12)
            .Stars(19)
            .Gate(Form.Pillar, at: 25),
        TrackPiece.Named("crystal-cube", 28, TrackLook.Dusk)
            .Crystal(at: 9)
            .Stars(15)
            .Gate(Form.Cube, at: 21),
        TrackPiece.Named("chest-slab", 30, TrackLook.Meadow)
            .Spawn(10, (p.Chest, 1), (p.Star, 4), (p.BigCoin, 2))
            .Gate(Form.Slab, at: 23),
        TrackPiece.Named("frost-run", 58, TrackLook.Frost)
            .Freezer(at: 8)
            .Stars(20, 26, 32)
            .Spawn(40, (p.BigStar, 1), (p.Coin, 3))
            .Gate(Form.Pillar, at: 50),
        TrackPiece.Named("crate-slab", 34, TrackLook.Blossom)
            .Stars(6)
            .Crate(at: 14)
            .Gate(Form.Slab, at: 27),
        TrackPiece.Named("mixed-cube", 36, TrackLook.Frost)
            .Spawn(8, (p.Crystal, 2), (p.Star, 3), (p.Chest, 1), (p.Nothing, 1))
            .Spawn(16, (p.Coin, 3), (p.Star, 2))
            .Gate(Form.Cube, at: 28),
    ];

    public static TrackPiece[] SunsetSet(PickupTemplates p) =>
    [
        TrackPiece.Named("sunset-pillar", 26, TrackLook.Sunset)
            .Coins(5, 8)
            .Gate(Form.Pillar, at: 19),
        TrackPiece.Named("sunset-cube", 30, TrackLook.Sunset)
            .Crate(at: 10)
            .BigStar(16)
            .Gate(Form.Cube, at: 23),
        TrackPiece.Named("sunset-slab", 28, TrackLook.Dusk)
            .Spawn(9, (p.BigStar, 1), (p.Star, 3))
            .Gate(Form.Slab, at: 21),
        TrackPiece.Named("sunset-frost", 56, TrackLook.Sunset)
            .Freezer(at: 6)
            .Crate(at: 22)
            .Coins(1, 30, 33)
            .Gate(Form.Cube, at: 48),
    ];

    public static Tracks[] AllTracks(PickupTemplates p) =>
    [
        new Tracks { Objects = BaseSet(p).Select(t => t.Template).ToArray() },
        new Tracks { Objects = SunsetSet(p).Select(t => t.Template).ToArray() },
    ];
}
