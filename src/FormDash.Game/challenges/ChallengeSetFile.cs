using System.Diagnostics;
using FormDash.Engine;

namespace FormDash.Game;

/// <summary>Reads and checks the packaged challenge set. A set that cannot be used (missing, not JSON, fewer than
/// eleven challenges, an id that is not a whole number from 0 or that repeats) is refused with a log line, and the
/// caller keeps the stored set as it is.</summary>
internal static class ChallengeSetFile
{
    public const string Address = "Challenges.json";

    /// <summary>The number of challenges of a set; a file holds at least this many and the rest are not read.</summary>
    public const int SetSize = 11;

    /// <summary>How long the packaged read may take before it counts as failed; the read blocks the main thread.</summary>
    public static readonly TimeSpan ReadTimeLimit = TimeSpan.FromSeconds(10);

    public static Challenges? Read(IPackagedFiles files, ILog log)
    {
        var read = files.Read(Address);
        if (!read.IsDone)
        {
            var clock = Stopwatch.StartNew();
            var spin = new SpinWait();
            while (!read.IsDone && clock.Elapsed < ReadTimeLimit) spin.SpinOnce();
        }
        if (!read.IsDone)
        {
            log.Write(GameLogSource.Challenges, $"Challenge set {Address}: no answer within {ReadTimeLimit.TotalSeconds:0} s; the stored challenges are kept");
            return null;
        }
        if (read.Error is not null || read.Text is null)
        {
            log.Write(GameLogSource.Challenges, $"Challenge set {Address}: {read.Error ?? "no text"}; the stored challenges are kept");
            return null;
        }
        if (!TryParse(read.Text, out var set, out var error))
        {
            log.Write(GameLogSource.Challenges, $"Challenge set {Address}: {error}; the stored challenges are kept");
            return null;
        }
        for (var i = 0; i < SetSize; i++)
        {
            var type = set._Challenges[i].type;
            if (type is not (1 or 2 or 3 or 4 or 5 or 6))
                log.Write(GameLogSource.Challenges, $"Challenge set {Address}: challenge {set._Challenges[i].id} has type {type}, which no run advances");
        }
        return set;
    }

    public static bool TryParse(string text, out Challenges set, out string error)
    {
        set = new Challenges();
        if (!JsonDataFile.TryRead<Challenges>(text, "challenge set", out var parsed, out error)) return false;
        var entries = parsed._Challenges ?? [];
        if (entries.Length < SetSize)
        {
            error = $"{entries.Length} challenges, fewer than {SetSize}";
            return false;
        }
        var ids = new HashSet<float>();
        for (var i = 0; i < SetSize; i++)
        {
            var entry = entries[i];
            if (entry is null)
            {
                error = $"challenge {i} is empty";
                return false;
            }
            if (!(entry.id >= 0) || entry.id != MathF.Floor(entry.id))
            {
                error = $"challenge {i} has the id {entry.id}, not a whole number from 0";
                return false;
            }
            if (!ids.Add(entry.id))
            {
                error = $"the id {entry.id} is given twice";
                return false;
            }
            entry.Text ??= "";
        }
        parsed._Challenges = entries;
        parsed.SecHach ??= "";
        set = parsed;
        return true;
    }
}
