using FormDash.Engine;

namespace FormDash.Game;

/// <summary>The parts a challenge row and the run's result panel share: a progress bar of two images (the filled
/// part grows from the left, the empty part from the right, so together they always cover the bar) and a reward
/// beside a coin.</summary>
internal static class ChallengeRowLook
{
    public static readonly Color BarFilled = Ui.Good;
    public static readonly Color BarEmpty = Color.Hex("FFFFFF33");

    public static SceneObject Bar(SceneObject parent, string name, float x, float y, float width, float height, out Image filled, out Image empty)
    {
        var bar = Ui.Element(parent, name, x, y, width, height);
        empty = Ui.Panel(bar, "Empty", 0, 0, width, height, BarEmpty, radius: height / 2);
        empty.FillMethod = FillMethod.Horizontal;
        empty.FillOrigin = FillOrigin.End;
        empty.FillAmount = 1;
        filled = Ui.Panel(bar, "Filled", 0, 0, width, height, BarFilled, radius: height / 2);
        filled.FillMethod = FillMethod.Horizontal;
        filled.FillAmount = 0;
        return bar;
    }

    /// <summary>The reward number with a coin to its left, at <paramref name="scale"/> of the menu rows' size;
    /// answers the number's text.</summary>
    public static Text Reward(SceneObject parent, float x, float y, float scale = 1f)
    {
        var reward = Ui.Element(parent, "Reward", x, y, 200 * scale, 80 * scale);
        var coin = Ui.Panel(reward, "Coin", -62 * scale, 0, 58 * scale, 58 * scale, Palette.Coin, ImageShape.Circle);
        coin.Border = Color.Hex("B07F00");
        Ui.Panel(coin.GameObject, "Shine", -9 * scale, 9 * scale, 16 * scale, 16 * scale, Color.Hex("FFE89A"), ImageShape.Circle);
        return Ui.Label(reward, "Reward text", 34 * scale, 0, 130 * scale, 70 * scale, "", 48 * scale, Ui.Gold, bold: true, align: TextAlign.Left);
    }
}
