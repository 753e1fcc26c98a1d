using FormDash.Engine;

namespace FormDash.Game.Tests;

/// <summary>An advertising service whose readiness the test sets and whose shows it answers by hand.</summary>
public sealed class FakeAds : IAdvertising
{
    public HashSet<string> Ready { get; } = new();

    public List<(string Placement, Action<ShowResult> Handler)> Shown { get; } = new();

    public bool IsReady(string placement) => Ready.Contains(placement);

    public void Show(string placement, Action<ShowResult> handler) => Shown.Add((placement, handler));

    /// <summary>Answers the latest show.</summary>
    public void Answer(ShowResult result) => Shown[^1].Handler(result);
}
