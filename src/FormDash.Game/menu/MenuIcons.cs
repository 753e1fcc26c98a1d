using FormDash.Engine;

namespace FormDash.Game;

/// <summary>The menu's pictures, drawn from rectangles, circles and a few glyphs inside a parent element (units
/// of the canvas, centred on the parent). None of them takes touches, so a tap goes to the button beneath.</summary>
internal static class MenuIcons
{
    /// <summary>The run's star icon.</summary>
    public static void Star(SceneObject parent, float x, float size) =>
        Ui.Label(parent, "Icon", x, 2, size * 1.25f, size * 1.25f, "★", size, Palette.Star, bold: true);

    /// <summary>The run's coin icon: a gold disc with a darker rim and a shine.</summary>
    public static void Coin(SceneObject parent, float x, float size)
    {
        var coin = Ui.Panel(parent, "Icon", x, 0, size, size, Palette.Coin, ImageShape.Circle);
        coin.Border = Color.Hex("B07F00");
        Ui.Panel(coin.GameObject, "Shine", -size * 0.16f, size * 0.16f, size * 0.3f, size * 0.3f, Color.Hex("FFE89A"), ImageShape.Circle);
    }

    /// <summary>A shopping cart: a basket with its handle and two wheels.</summary>
    public static void Shop(SceneObject icon, Color back)
    {
        Ui.Panel(icon, "Handle", -38, 26, 22, 9, Ui.Paper, ImageShape.Rectangle);
        Ui.Panel(icon, "Handle bar", -30, 14, 9, 32, Ui.Paper, ImageShape.Rectangle);
        Ui.Panel(icon, "Basket", 4, 6, 64, 40, Ui.Paper, radius: 8);
        Ui.Panel(icon, "Slot 1", -9, 8, 6, 26, back, ImageShape.Rectangle);
        Ui.Panel(icon, "Slot 2", 6, 8, 6, 26, back, ImageShape.Rectangle);
        Ui.Panel(icon, "Slot 3", 21, 8, 6, 26, back, ImageShape.Rectangle);
        Ui.Panel(icon, "Base", 0, -18, 60, 8, Ui.Paper, ImageShape.Rectangle);
        Ui.Panel(icon, "Wheel 1", -18, -32, 16, 16, Ui.Paper, ImageShape.Circle);
        Ui.Panel(icon, "Wheel 2", 22, -32, 16, 16, Ui.Paper, ImageShape.Circle);
    }

    /// <summary>A target: rings around a red centre.</summary>
    public static void Challenges(SceneObject icon, Color back)
    {
        Ui.Panel(icon, "Ring 1", 0, 0, 76, 76, Ui.Paper, ImageShape.Circle);
        Ui.Panel(icon, "Ring 2", 0, 0, 56, 56, back, ImageShape.Circle);
        Ui.Panel(icon, "Ring 3", 0, 0, 38, 38, Ui.Paper, ImageShape.Circle);
        Ui.Panel(icon, "Centre", 0, 0, 18, 18, Ui.Danger, ImageShape.Circle);
    }

    /// <summary>A gear: eight teeth around a wheel with a hole.</summary>
    public static void Settings(SceneObject icon, Color back)
    {
        for (var k = 0; k < 8; k++)
        {
            var a = k * MathF.PI / 4;
            Ui.Panel(icon, "Tooth " + k, 31 * MathF.Cos(a), 31 * MathF.Sin(a), 20, 20, Ui.Paper, ImageShape.Rectangle);
        }
        Ui.Panel(icon, "Wheel", 0, 0, 62, 62, Ui.Paper, ImageShape.Circle);
        Ui.Panel(icon, "Hole", 0, 0, 26, 26, back, ImageShape.Circle);
    }

    /// <summary>A podium of three bars, the winner's in gold.</summary>
    public static void Leaderboard(SceneObject icon)
    {
        Ui.Panel(icon, "Second", -27, -16, 24, 40, Ui.Paper, ImageShape.Rectangle);
        Ui.Panel(icon, "First", 0, -6, 24, 60, Ui.Gold, ImageShape.Rectangle);
        Ui.Panel(icon, "Third", 27, -22, 24, 28, Ui.Paper, ImageShape.Rectangle);
        Ui.Label(icon, "Crown", 0, 36, 40, 30, "★", 26, Ui.Gold, bold: true);
    }

    /// <summary>A medal on a ribbon, with a star.</summary>
    public static void Achievements(SceneObject icon)
    {
        Ui.Panel(icon, "Ribbon left", -10, 26, 16, 34, Ui.Danger, ImageShape.Rectangle);
        Ui.Panel(icon, "Ribbon right", 10, 26, 16, 34, Ui.Accent, ImageShape.Rectangle);
        var medal = Ui.Panel(icon, "Medal", 0, -10, 58, 58, Ui.Gold, ImageShape.Circle);
        medal.Border = Color.Hex("B07F00");
        Ui.Label(icon, "Star", 0, -8, 44, 44, "★", 34, Ui.Paper, bold: true);
    }

    /// <summary>A globe: a ring with an equator, a meridian and two parallels.</summary>
    public static void Language(SceneObject icon, Color back)
    {
        Ui.Panel(icon, "Globe", 0, 0, 60, 60, Ui.Paper, ImageShape.Circle);
        Ui.Panel(icon, "Inside", 0, 0, 50, 50, back, ImageShape.Circle);
        Ui.Panel(icon, "Meridian", 0, 0, 20, 50, Ui.Paper, ImageShape.Circle);
        Ui.Panel(icon, "Meridian inside", 0, 0, 12, 46, back, ImageShape.Circle);
        Ui.Panel(icon, "Equator", 0, 0, 54, 5, Ui.Paper, ImageShape.Rectangle);
        Ui.Panel(icon, "North", 0, 13, 44, 4, Ui.Paper, ImageShape.Rectangle);
        Ui.Panel(icon, "South", 0, -13, 44, 4, Ui.Paper, ImageShape.Rectangle);
    }

    /// <summary>A stretch of track seen from above: two rails on their sleepers, with a gate's wall across its far end
    /// and the cube on its way to it.</summary>
    public static void Tracks(SceneObject icon)
    {
        for (var i = 0; i < 5; i++) Ui.Panel(icon, "Sleeper " + i, 0, -40 + 18 * i, 60, 8, Ui.Gold, radius: 3);
        Ui.Panel(icon, "Left rail", -20, 0, 8, 92, Ui.Paper, radius: 3);
        Ui.Panel(icon, "Right rail", 20, 0, 8, 92, Ui.Paper, radius: 3);
        Ui.Panel(icon, "Wall", 0, 38, 76, 14, Color.Hex("3B4660"), radius: 4);
        Ui.Panel(icon, "Hole", 0, 38, 20, 14, Palette.OfForm(Form.Cube), ImageShape.Rectangle);
        Ui.Panel(icon, "Cube", 0, -18, 22, 22, Palette.OfForm(Form.Cube), radius: 4).Border = Ui.Paper;
    }

    /// <summary>A chest: a brown box with a golden band and a lid child named "Lid" that its animations lift.</summary>
    public static SceneObject Chest(SceneObject parent, string name, float x, float y, float scale)
    {
        var chest = Ui.Element(parent, name, x, y, 200 * scale, 180 * scale);
        var box = Ui.Panel(chest, "Box", 0, -25 * scale, 200 * scale, 120 * scale, Palette.Chest, radius: 14 * scale);
        box.Border = Color.Hex("6E3B0E");
        Ui.Panel(chest, "Band", 0, -25 * scale, 200 * scale, 22 * scale, Palette.ChestBand, ImageShape.Rectangle);
        var lid = Ui.Element(chest, "Lid", 0, MenuAnimations.LidShut * scale, 210 * scale, 60 * scale);
        var top = Ui.Panel(lid, "Top", 0, 0, 210 * scale, 60 * scale, Color.Hex("9A5418"), radius: 18 * scale);
        top.Border = Color.Hex("6E3B0E");
        Ui.Panel(lid, "Lock", 0, -26 * scale, 34 * scale, 40 * scale, Palette.ChestBand, radius: 6 * scale);
        return chest;
    }
}
