namespace FormDash.Engine;

/// <summary>Named counters and timing samples that the game reports and the host summarises
/// (gates passed, runs lost, saves and their durations).</summary>
public sealed class Metrics
{
    private readonly Dictionary<string, long> _counts = new();
    private readonly Dictionary<string, List<double>> _samples = new();

    public void Increment(string name, long by = 1)
    {
        _counts.TryGetValue(name, out var v);
        _counts[name] = v + by;
    }

    public long Count(string name) => _counts.TryGetValue(name, out var v) ? v : 0;

    public void Sample(string name, double value)
    {
        if (!_samples.TryGetValue(name, out var list)) _samples[name] = list = new List<double>();
        list.Add(value);
    }

    public IReadOnlyList<double> Samples(string name) =>
        _samples.TryGetValue(name, out var list) ? list : Array.Empty<double>();
}
