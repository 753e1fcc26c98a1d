namespace FormDash.Game;

/// <summary>A recording that cannot be watched, and why.</summary>
public sealed class WatchException(WatchProblem problem, string detail) : Exception(detail)
{
    public WatchProblem Problem { get; } = problem;
}
