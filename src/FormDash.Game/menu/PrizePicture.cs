using FormDash.Engine;

namespace FormDash.Game;

/// <summary>The picture over the prize text of a surprise chest: the prize's own icon (a coin, a star, a big star,
/// or the booster won), one shown at a time.</summary>
public sealed class PrizePicture : Component
{
    /// <summary>The drawings of coins (kind 0), stars (kind 1) and big stars (kind 2).</summary>
    public SceneObject? Coin, Star, BigStar;

    /// <summary>The drawing of a booster (kinds 3 to 5) and its picture of the product won.</summary>
    public SceneObject? Booster;

    public BoosterIcon? BoosterLook;

    /// <summary>Shows the picture of prize kind <paramref name="kind"/> (0 coins, 1 stars, 2 big stars, 3 to 5 the
    /// booster <paramref name="product"/> of strength <paramref name="effect"/>, a true value).</summary>
    public void Show(int kind, int product = -1, float effect = 0)
    {
        Coin?.SetActive(kind == 0);
        Star?.SetActive(kind == 1);
        BigStar?.SetActive(kind == 2);
        var booster = kind is >= 3 and <= 5;
        Booster?.SetActive(booster);
        if (booster) BoosterLook?.Show(product, effect);
    }
}
