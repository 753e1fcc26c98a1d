using FormDash.Engine;

namespace FormDash.Game;

/// <summary>A coin pickup (tag "Coin" on the parent of its collider). Its <see cref="value"/> is set in the template
/// as a true value and becomes an offset value of the progress store's base when the coin starts.</summary>
public class Coin : Component, IStart
{
    private MainGameScript? MGS;

    /// <summary>Coins given: a true value in the template, an offset value once <see cref="IsUpdated"/>.</summary>
    public float value;

    /// <summary>Declared for the scene; not used.</summary>
    public SceneObject? Object;

    /// <summary>The value has been turned into an offset value.</summary>
    public bool IsUpdated;

    /// <summary>Shows the value in the world.</summary>
    public WorldText? Text;

    public void Start()
    {
        var player = Scene?.FindWithTag("Player");
        if (player is null) return;
        MGS = player.GetComponent<MainGameScript>();
        Upd();
    }

    /// <summary>Turns the template's true value into an offset value of the current base, once.</summary>
    public void Upd()
    {
        if (IsUpdated || MGS?.sl is null) return;
        IsUpdated = true;
        MGS.sl.Set(ref value, value);
        if (Text is not null) Text.Text = DisplayText.Number(MGS.sl.Get(value));
    }
}
