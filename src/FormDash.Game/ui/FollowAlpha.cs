using FormDash.Engine;

namespace FormDash.Game;

/// <summary>Gives its own text the alpha of <see cref="Source"/> (the check on a challenge's done mark, whose
/// image alone is switched on and off).</summary>
public sealed class FollowAlpha : Component, IUpdate
{
    public Image? Source;

    private Text? _own;

    public void Update()
    {
        // Kept once found: components are never taken off an object.
        var own = _own ??= GetComponent<Text>();
        if (own is null || Source is null) return;
        var alpha = Source.Color.A;
        if (own.Color.A != alpha) own.Color = own.Color.WithAlpha(alpha);
    }
}
