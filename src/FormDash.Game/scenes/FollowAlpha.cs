using FormDash.Engine;

namespace FormDash.Game;

/// <summary>Gives its own text the alpha of <see cref="Source"/> (the check on a challenge's done mark, whose
/// image alone is switched on and off).</summary>
public sealed class FollowAlpha : Component, IUpdate
{
    public Image? Source;

    public void Update()
    {
        var own = GetComponent<Text>();
        if (own is null || Source is null) return;
        var alpha = Source.Color.A;
        if (own.Color.A != alpha) own.Color = own.Color.WithAlpha(alpha);
    }
}
