using FormDash.Engine;

namespace FormDash.Game;

/// <summary>The pictures of the products, drawn from rectangles, circles and a few glyphs in a box of 88 units,
/// one shown at a time by a <see cref="BoosterIcon"/>: the boosters on the run's buttons and in the shop, and in
/// the shop also the bundles, the track sets, the star rescue and the control defrost.</summary>
internal static class BoosterPictures
{
    /// <summary>The drawings of the boosters with a button in a run.</summary>
    public static void Boosters(SceneObject icon, BoosterIcon look)
    {
        // Cleared obstacles: a ghost of a wall with the body's way through it, and the pieces cleared.
        var clear = Ui.Element(icon, "Clear", 0, 0, 88, 88);
        Ui.Panel(clear, "Wall", 0, 0, 76, 64, Palette.Wall.WithAlpha(0.5f), radius: 10).Border = Color.Hex("FFFFFF90");
        Ui.Label(clear, "Arrow", 0, 2, 60, 60, "↑", 54, Ui.Paper, bold: true);
        look.ReachText = Ui.Label(clear, "Reach", 30, -26, 44, 40, "", 34, Ui.Gold, bold: true, outline: true);
        look.Clear = clear;

        // The catcher: a golden field holding a star.
        var catcher = Ui.Element(icon, "Catcher", 0, 0, 88, 88);
        Ui.Panel(catcher, "Field", 0, 0, 80, 80, Palette.Coin.WithAlpha(0.3f), ImageShape.Circle).Border = Ui.Gold;
        Ui.Label(catcher, "Star", 0, 2, 60, 60, "★", 46, Palette.Star, bold: true);
        look.Catcher = catcher;

        // Obstacles to coins: a block, an arrow, a coin.
        var coins = Ui.Element(icon, "To coins", 0, 0, 88, 88);
        Ui.Panel(coins, "Block", -24, -6, 26, 44, Palette.Wall, radius: 6);
        Ui.Label(coins, "Arrow", 0, -6, 30, 40, "→", 28, Ui.Paper, bold: true);
        Ui.Panel(coins, "Coin", 24, -6, 32, 32, Palette.Coin, ImageShape.Circle).Border = Color.Hex("B07F00");
        look.ToCoins = coins;

        // The crystal breaker: a crystal struck through.
        var breaker = Ui.Element(icon, "Breaker", 0, 0, 88, 88);
        Ui.Panel(breaker, "Crystal", 0, 0, 44, 66, Palette.Crystal, radius: 16).Border = Color.Hex("E4D4FF");
        Ui.Label(breaker, "Cross", 0, 0, 60, 60, "✗", 46, Ui.Paper, bold: true);
        look.Breaker = breaker;

        // A multiplier: a golden disc with its factor.
        var multiplier = Ui.Element(icon, "Multiplier", 0, 0, 88, 88);
        Ui.Panel(multiplier, "Disc", 0, 0, 80, 80, Ui.Gold, ImageShape.Circle).Border = Color.Hex("B07F00");
        look.MultiplierText = Ui.Label(multiplier, "Factor", 0, 0, 74, 60, "X2", 34, Ui.Ink, bold: true);
        look.Multiplier = multiplier;

        foreach (var drawing in new[] { clear, catcher, coins, breaker, multiplier }) drawing.SetActive(false);
    }

    /// <summary>Every product's drawing: the boosters', and those of the shop's other items.</summary>
    public static void Products(SceneObject icon, BoosterIcon look)
    {
        Boosters(icon, look);

        // A bundle: a gift box with a golden ribbon.
        var bundle = Ui.Element(icon, "Bundle", 0, 0, 88, 88);
        Ui.Panel(bundle, "Box", 0, -8, 70, 52, Color.Hex("E2557A"), radius: 8);
        Ui.Panel(bundle, "Lid", 0, 22, 78, 16, Color.Hex("F2789A"), radius: 6);
        Ui.Panel(bundle, "Ribbon", 0, -2, 12, 64, Ui.Gold, ImageShape.Rectangle);
        Ui.Panel(bundle, "Bow left", -11, 36, 20, 16, Ui.Gold, ImageShape.Circle);
        Ui.Panel(bundle, "Bow right", 11, 36, 20, 16, Ui.Gold, ImageShape.Circle);
        look.Bundle = bundle;

        // A track set: a view of its place with the track running into it, one for each set the shop sells (by the
        // set's index), and a plain stretch of track for any other.
        var tracks = Ui.Element(icon, "Tracks", 0, 0, 88, 88);
        var road = Ui.Element(tracks, "Road", 0, 0, 88, 88);
        Ui.Panel(road, "Surface", 0, 0, 52, 82, Color.Hex("E9EEF5"), radius: 8);
        Ui.Panel(road, "Left rail", -30, 0, 8, 82, Ui.Accent, radius: 4);
        Ui.Panel(road, "Right rail", 30, 0, 8, 82, Ui.Accent, radius: 4);
        for (var i = 0; i < 3; i++) Ui.Panel(road, "Stripe " + i, 0, -26 + 26 * i, 6, 14, Color.Hex("A9B4C6"), ImageShape.Rectangle);
        road.SetActive(false);
        PlaceView(tracks, 1, "4B2E83", "FFB36E", "E6AE78", "F0E0C8", view =>
        {
            Ui.Panel(view, "Sun", 20, 18, 26, 26, Color.Hex("FFE6A8"), ImageShape.Circle);
            Ui.Panel(view, "Dune", -26, -2, 44, 20, Color.Hex("D99A62"), ImageShape.Circle);
            Ui.Panel(view, "Cactus", 30, -6, 8, 26, Color.Hex("4E9A5B"), radius: 4);
            Ui.Panel(view, "Cactus arm", 36, -2, 8, 12, Color.Hex("4E9A5B"), radius: 4);
        });
        PlaceView(tracks, 2, "7FB7E8", "D7EEFF", "7BA55A", "D9B98A", view =>
        {
            Ui.Panel(view, "Pine", -28, 8, 20, 34, Color.Hex("2F7A46"), radius: 10);
            Ui.Panel(view, "Trunk", -28, -10, 6, 8, Color.Hex("7A4A22"), ImageShape.Rectangle);
            for (var i = 0; i < 3; i++) Ui.Panel(view, "Log " + i, 22 + 10 * (i % 2), -12 + 10 * (i / 2), 14, 14, Palette.Crate, ImageShape.Circle).Border = Palette.CrateBand;
        });
        PlaceView(tracks, 3, "1C1433", "3A2A66", "2A2140", "BFB2E8", view =>
        {
            Ui.Panel(view, "Crystal", -26, 2, 14, 30, Palette.Crystal, radius: 6).Border = Color.Hex("E4D4FF");
            Ui.Panel(view, "Crystal 2", 28, 0, 12, 24, Color.Hex("6FE3FF"), radius: 5).Border = Color.Hex("DFF6FF");
            Ui.Panel(view, "Glow", -26, 2, 28, 28, Palette.Crystal.WithAlpha(0.3f), ImageShape.Circle);
        });
        PlaceView(tracks, 4, "0E1030", "2A1457", "17193A", "C8CCE8", view =>
        {
            var frame = Ui.Panel(view, "Frame", 0, 6, 46, 34, Color.Clear, radius: 4);
            frame.Border = Color.Hex("FF4FD8");
            var tower = Ui.Panel(view, "Tower", 30, 8, 12, 40, Color.Hex("26284F"), ImageShape.Rectangle);
            tower.Border = Color.Hex("4FE3FF");
        });
        look.Tracks = tracks;

        // The star rescue: a big star with a plus.
        var rescue = Ui.Element(icon, "Rescue", 0, 0, 88, 88);
        Ui.Label(rescue, "Star", -4, 2, 80, 80, "★", 70, Palette.Star, bold: true);
        var plus = Ui.Panel(rescue, "Plus", 26, -24, 34, 34, Ui.Good, ImageShape.Circle);
        plus.Border = Ui.Paper;
        Ui.Label(plus.GameObject, "Sign", 0, 1, 30, 30, "+", 30, Ui.Paper, bold: true);
        look.Rescue = rescue;

        // The control defrost: the freezer's ice, crossed out.
        var defrost = Ui.Element(icon, "Defrost", 0, 0, 88, 88);
        Ui.Panel(defrost, "Ice", 0, 0, 70, 70, Palette.Ice, ImageShape.Circle).Border = Color.Hex("DFF6FF");
        Ui.Panel(defrost, "Bar", 0, 0, 52, 10, Color.Hex("DFF6FF"), ImageShape.Rectangle);
        Ui.Panel(defrost, "Bar 2", 0, 0, 10, 52, Color.Hex("DFF6FF"), ImageShape.Rectangle);
        Ui.Label(defrost, "Cross", 22, -22, 40, 40, "✗", 34, Ui.Danger, bold: true, outline: true);
        look.Defrost = defrost;

        foreach (var drawing in new[] { bundle, tracks, rescue, defrost }) drawing.SetActive(false);
    }

    /// <summary>A small view of set <paramref name="set"/>'s place: its sky (top and horizon colours), its ground
    /// and the track running into it, with what <paramref name="props"/> adds.</summary>
    private static void PlaceView(SceneObject tracks, int set, string skyTop, string skyLow, string ground, string track, Action<SceneObject> props)
    {
        var view = Ui.Panel(tracks, "Set " + set, 0, 0, 84, 84, Color.Hex(skyTop), radius: 14).GameObject;
        Ui.Panel(view, "Horizon", 0, 6, 84, 24, Color.Hex(skyLow), ImageShape.Rectangle);
        Ui.Panel(view, "Ground", 0, -24, 84, 36, Color.Hex(ground), radius: 10);
        props(view);
        Ui.Panel(view, "Track", 0, -26, 22, 32, Color.Hex(track), ImageShape.Rectangle);
        Ui.Panel(view, "Track near", 0, -36, 34, 12, Color.Hex(track), ImageShape.Rectangle);
        view.SetActive(false);
    }
}
