using FormDash.Engine;

namespace FormDash.Game;

/// <summary>Hides its own text while <see cref="Cover"/> shows (the defrosts' count gives way to the challenge result
/// panel, whose lower edge would cut through it), and shows it again when the panel has faded out.</summary>
public sealed class GivesWayLabel : Component, IUpdate
{
    public CanvasGroup? Cover;

    private Text? _own;
    private float _alpha = -1;

    public void Update()
    {
        // Kept once found: components are never taken off an object.
        var own = _own ??= GetComponent<Text>();
        if (own is null || Cover is null) return;
        if (_alpha < 0) _alpha = own.Color.A;
        var shown = Cover.Alpha > 0.01f && Cover.GameObject.ActiveInHierarchy ? 0f : _alpha;
        if (own.Color.A != shown) own.Color = own.Color.WithAlpha(shown);
    }
}
