using FormDash.Engine;

namespace FormDash.Game;

/// <summary>The level data of the game scene: the calm first piece of every run and the track sets. Entry 0 is
/// the base set, always in the pool; entry 1 is the sunset set that a shop product adds. Each form's gates are
/// spread evenly over a set, and pieces differ in length, colour and what lies on them.</summary>
internal static class TrackSets
{
    /// <summary>The first piece of every run: the body starts in its middle as the cube, and its gate at the far end
    /// lets the cube through, so the first point comes without a swap.</summary>
    public static SceneObject FirstTrack()
    {
        var piece = TrackPiece.Named("First track", 32, TrackLook.Start)
            .Stars(20, 23)
            .Gate(Form.Cube);
        piece.Template.Tag = "First track";
        return piece.Template;
    }

    public static TrackPiece[] BaseSet(PickupTemplates p) =>
    [
        TrackPiece.Named("pillar-walk", 20, TrackLook.Meadow)
            .Stars(4, 7, 10)
            .Gate(Form.Pillar),
        TrackPiece.Named("cube-coins", 22, TrackLook.Sand)
            .Coins(1, 5, 8, 11)
            .Gate(Form.Cube),
        TrackPiece.Named("slab-dash", 22, TrackLook.Blossom)
            .Spawn(8, (p.Star, 4), (p.Coin, 3), (p.Nothing, 2))
            .Gate(Form.Slab),
        TrackPiece.Named("crate-pillar", 28, TrackLook.Sand)
            .Crate(at: 10)
            .Stars(17)
            .Gate(Form.Pillar),
        TrackPiece.Named("crystal-cube", 24, TrackLook.Dusk)
            .Crystal(at: 7)
            .Stars(12)
            .Gate(Form.Cube),
        TrackPiece.Named("chest-slab", 24, TrackLook.Meadow)
            .Spawn(8, (p.Chest, 1), (p.Star, 4), (p.BigCoin, 2))
            .Gate(Form.Slab),
        TrackPiece.Named("frost-run", 52, TrackLook.Frost)
            .Freezer(at: 6)
            .Stars(18, 24, 30)
            .Spawn(38, (p.BigStar, 1), (p.Coin, 3))
            .Gate(Form.Pillar),
        TrackPiece.Named("crate-slab", 28, TrackLook.Blossom)
            .Stars(5)
            .Crate(at: 11)
            .Gate(Form.Slab),
        TrackPiece.Named("mixed-cube", 28, TrackLook.Frost)
            .Spawn(6, (p.Crystal, 2), (p.Star, 3), (p.Chest, 1), (p.Nothing, 1))
            .Spawn(13, (p.Coin, 3), (p.Star, 2))
            .Gate(Form.Cube),
    ];

    public static TrackPiece[] SunsetSet(PickupTemplates p) =>
    [
        TrackPiece.Named("sunset-pillar", 26, TrackLook.Sunset)
            .Coins(5, 8)
            .Gate(Form.Pillar),
        TrackPiece.Named("sunset-cube", 30, TrackLook.Sunset)
            .Crate(at: 10)
            .BigStar(16)
            .Gate(Form.Cube),
        TrackPiece.Named("sunset-slab", 28, TrackLook.Dusk)
            .Spawn(9, (p.BigStar, 1), (p.Star, 3))
            .Gate(Form.Slab),
        TrackPiece.Named("sunset-frost", 56, TrackLook.Sunset)
            .Freezer(at: 6)
            .Crate(at: 22)
            .Coins(1, 30, 33)
            .Gate(Form.Cube),
    ];

    public static Tracks[] AllTracks(PickupTemplates p) =>
    [
        new Tracks { Objects = BaseSet(p).Select(t => t.Template).ToArray() },
        new Tracks { Objects = SunsetSet(p).Select(t => t.Template).ToArray() },
    ];
}
