namespace FormDash.Engine;

/// <summary>A move from one state (or from any state) to another, when a trigger fires, when a bool has a value,
/// or when the source state's clip has ended.</summary>
public sealed class AnimatorTransition
{
    /// <summary>Source state; null means any state (the target itself excepted).</summary>
    public string? From { get; init; }

    public required string To { get; init; }

    public string? Trigger { get; init; }

    public string? Bool { get; init; }

    public bool BoolValue { get; init; } = true;

    /// <summary>Taken when the source state's clip has played to its end (no parameter needed).</summary>
    public bool OnEnd { get; init; }
}
