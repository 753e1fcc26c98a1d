namespace FormDash.Headless;

/// <summary>A run as a replay saw it: the score it ended with (its points at its first loss, or when it was left or
/// the recording stopped first), the frames run when it stood ready, when it began to move and when it ended, the day
/// of the run of the day it ran (null for an ordinary run), the seed its track came from, the products it used and
/// whether it was continued after its first loss.</summary>
public sealed record ReplayedRun(long Score, long ReadyFrame, long StartFrame, long EndFrame, DateOnly? Day, int Seed, int ProductsUsed, bool Continued);
