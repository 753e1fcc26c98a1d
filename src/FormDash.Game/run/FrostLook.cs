using FormDash.Engine;

namespace FormDash.Game;

/// <summary>The frost over the form panels during a freeze: shown while the freeze's image has a fill, its panes
/// melting with it (each pane takes the image's fill), gone when the freeze ends.</summary>
public sealed class FrostLook : Component, IUpdate
{
    public Image? Frost;
    public Image[] Panes = [];

    private CanvasGroup? _group;

    public void Update()
    {
        if (Frost is null) return;
        // Kept once found: components are never taken off an object.
        var group = _group ??= GetComponent<CanvasGroup>();
        var fill = Frost.FillAmount;
        if (group is not null)
        {
            var alpha = fill > 0 ? 1f : 0f;
            if (group.Alpha != alpha) group.Alpha = alpha;
        }
        foreach (var pane in Panes)
            if (pane.FillAmount != fill) pane.FillAmount = fill;
    }
}
