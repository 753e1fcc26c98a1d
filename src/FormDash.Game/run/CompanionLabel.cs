using FormDash.Engine;

namespace FormDash.Game;

/// <summary>Shows its own text only while <see cref="Target"/> shows something (the "best" caption beside the
/// record, which is empty until there is a record).</summary>
public sealed class CompanionLabel : Component, IUpdate
{
    public Text? Target;

    private Text? _own;

    public void Update()
    {
        // Kept once found: components are never taken off an object.
        var own = _own ??= GetComponent<Text>();
        if (own is null || Target is null) return;
        var alpha = Target.Value.Length > 0 ? 1f : 0f;
        if (own.Color.A != alpha) own.Color = own.Color.WithAlpha(alpha);
    }
}
