using System.Globalization;
using FormDash.Engine;

namespace FormDash.Headless;

/// <summary>What a run came to, as a replay file keeps it and a replay compares it: frames run, gates passed, runs
/// lost, saves made and the fingerprint of the save's values (<see cref="SaveValues"/>).</summary>
public readonly record struct ReplayResult(long Frames, long GatesPassed, long RunsLost, long Saves, string Save)
{
    private const string Lead = "result ";

    public static ReplayResult Of(Runtime runtime, string dataFolder) =>
        new(runtime.Time.FrameCount, runtime.Metrics.Count("gatesPassed"), runtime.Metrics.Count("runsLost"), runtime.Metrics.Count("saves"),
            SaveValues.Digest(dataFolder));

    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"{Lead}frames={Frames} gatesPassed={GatesPassed} runsLost={RunsLost} saves={Saves} save={Save}");

    /// <summary>Reads a result line; false when the line is not one.</summary>
    public static bool TryParse(string line, out ReplayResult result)
    {
        result = default;
        if (!line.StartsWith(Lead, StringComparison.Ordinal)) return false;
        long frames = -1, gates = -1, lost = -1, saves = -1;
        string? save = null;
        foreach (var part in line[Lead.Length..].Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var eq = part.IndexOf('=');
            if (eq > 0 && part[..eq] == "save")
            {
                save = part[(eq + 1)..];
                continue;
            }
            if (eq <= 0 || !long.TryParse(part.AsSpan(eq + 1), NumberStyles.None, CultureInfo.InvariantCulture, out var v)) return false;
            switch (part[..eq])
            {
                case "frames": frames = v; break;
                case "gatesPassed": gates = v; break;
                case "runsLost": lost = v; break;
                case "saves": saves = v; break;
                default: return false;
            }
        }
        if (frames < 0 || gates < 0 || lost < 0 || saves < 0 || string.IsNullOrEmpty(save)) return false;
        result = new ReplayResult(frames, gates, lost, saves, save);
        return true;
    }

    /// <summary>The differences from <paramref name="recorded"/>, or null when there are none.</summary>
    public string? Differences(ReplayResult recorded)
    {
        var parts = new List<string>();
        if (Frames != recorded.Frames) parts.Add($"{Frames} frames (recorded {recorded.Frames})");
        if (GatesPassed != recorded.GatesPassed) parts.Add($"{GatesPassed} gates passed (recorded {recorded.GatesPassed})");
        if (RunsLost != recorded.RunsLost) parts.Add($"{RunsLost} runs lost (recorded {recorded.RunsLost})");
        if (Saves != recorded.Saves) parts.Add($"{Saves} saves (recorded {recorded.Saves})");
        if (Save != recorded.Save) parts.Add($"save values {Save} (recorded {recorded.Save})");
        return parts.Count == 0 ? null : string.Join(", ", parts);
    }
}
