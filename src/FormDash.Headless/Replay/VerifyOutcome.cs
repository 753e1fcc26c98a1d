namespace FormDash.Headless;

/// <summary>What the replay of a claimed run came to: whether the claim stands, and if not, why; the scores the
/// recording's runs ended with; whether the bot played; how much game time it held and how long the replay took.</summary>
public sealed record VerifyOutcome(bool Verified, string? Reason, IReadOnlyList<long> Scores, bool PlayedByBot, double GameSeconds, TimeSpan WallTime)
{
    public static VerifyOutcome Rejected(string reason, bool bot = false, double gameSeconds = 0, IReadOnlyList<long>? scores = null, TimeSpan wall = default) =>
        new(false, reason, scores ?? [], bot, gameSeconds, wall);
}
