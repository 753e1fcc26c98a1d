using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using FormDash.Headless;

namespace FormDash.Server.Tests;

/// <summary>Recordings written by hand, as an attacker writes them: any lines, under this version's header, with the
/// check made to fit.</summary>
public static class Forge
{
    /// <summary>The header, <paramref name="lines"/> and a check over them.</summary>
    public static byte[] Seal(IEnumerable<string> lines)
    {
        var body = new StringBuilder(ReplayFormat.Header).Append('\n');
        foreach (var line in lines) body.Append(line).Append('\n');
        var text = body.ToString();
        return Encoding.UTF8.GetBytes(text + "check " + Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(text))) + "\n");
    }

    /// <summary>A session in the game scene with no input: <paramref name="frames"/> frames of
    /// <paramref name="step"/>, <paramref name="extra"/> lines before the end, and an end the replay does not reach
    /// (so it is played through and then rejected).</summary>
    public static byte[] Idle(long frames, float step = 1f / 60, params string[] extra) =>
        Seal(IdleLines(frames, step, extra));

    /// <summary>The options of a forged session: a person's game's own, in the game scene.</summary>
    public static readonly string[] Head = ["arg --scene", "arg 1", "arg --seed", "arg 5"];

    public static List<string> IdleLines(long frames, float step = 1f / 60, params string[] extra)
    {
        var lines = new List<string>(Head);
        lines.Add("0 dt " + step.ToString("R", CultureInfo.InvariantCulture));
        lines.AddRange(extra);
        lines.Add(frames.ToString(CultureInfo.InvariantCulture) + " quit");
        lines.Add($"result frames={frames.ToString(CultureInfo.InvariantCulture)} gatesPassed=0 runsLost=0 saves=0 save=0000000000000000");
        return lines;
    }
}
