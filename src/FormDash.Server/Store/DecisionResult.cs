namespace FormDash.Server;

/// <summary>What an operator's decision found (the run as it was), whether it was made (false: the run's state does
/// not take it), and the player's best score before and after it.</summary>
public sealed record DecisionResult(RunRecord Run, bool Done, long? BestBefore, long? BestAfter);
