using FormDash.Engine;

namespace FormDash.Game;

/// <summary>Shows its object (through its canvas group) only while <see cref="Text"/> has something to say: a
/// backing with its label, such as the control defrosts' count, never stands empty on screen.</summary>
public sealed class ShownWithText : Component, IStart, IUpdate
{
    public Text? Text;

    private CanvasGroup? _group;

    public void Start() => Update();

    public void Update()
    {
        // Kept once made: components are never taken off an object.
        var group = _group ??= GetComponent<CanvasGroup>() ?? GameObject.AddComponent(new CanvasGroup());
        var alpha = Text is { Value.Length: > 0 } ? 1f : 0f;
        if (group.Alpha != alpha) group.Alpha = alpha;
    }
}
