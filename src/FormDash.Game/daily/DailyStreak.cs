using System.Text;
using System.Text.Json;
using FormDash.Engine;

namespace FormDash.Game;

/// <summary>The days on which this device played a run of the day, with the best points of each and how many runs,
/// kept in <see cref="FileName"/> beside the save (plain JSON, written atomically; not part of the sealed record). A
/// run of the day on consecutive days builds a streak; the first run of a day pays the streak's reward
/// (<see cref="RewardFor"/>). A damaged file is kept aside (<see cref="DamagedPrefix"/>) and the days come back from
/// the copy the storage kept of the write before (<c>Daily.prev.json</c>), or else start afresh; online, the board's record of the player's
/// days of the day fills them in again (<see cref="Merge"/>), so a damaged file costs the player nothing there. The
/// damage is handled as the save's is: the file is kept aside under a dated name, the newest few of them kept.</summary>
public sealed class DailyStreak
{
    public const string FileName = "Daily.json";

    /// <summary>How a kept damaged streak file's name begins: <c>Daily.damaged-2031-05-04-093000.json</c>.</summary>
    public const string DamagedPrefix = "Daily.damaged-";

    /// <summary>How many kept damaged streak files stay in the folder; older ones are removed.</summary>
    public const int DamagedKept = 5;

    /// <summary>The most days kept: a little more than a year, the oldest dropped first.</summary>
    public const int MostDays = 400;

    /// <summary>A file longer than this is not read (400 days take about 20 KB).</summary>
    public const long MaxFileBytes = 64 << 10;

    /// <summary>Stars the reward pays per day of the streak, up to <see cref="RewardDays"/> days.</summary>
    public const int StarsPerDay = 10;

    /// <summary>Every this many days of a streak, a surprise chest besides the stars; the stars stop growing there.</summary>
    public const int RewardDays = 7;

    private readonly SortedDictionary<DateOnly, DayPlayed> _days = new();

    /// <summary>A day played: the best points a run of it ended with (-1 while none ended) and how many runs it began.</summary>
    public readonly record struct DayPlayed(long Best, int Runs);

    /// <summary>The days played, oldest first.</summary>
    public IReadOnlyCollection<DateOnly> Days => _days.Keys;

    /// <summary>The best points a run of <paramref name="day"/> ended with here, or null.</summary>
    public long? BestOf(DateOnly day) => _days.TryGetValue(day, out var d) && d.Best >= 0 ? d.Best : null;

    /// <summary>Whether a run of <paramref name="day"/> was begun here (or, merged, on the board).</summary>
    public bool HasPlayed(DateOnly day) => _days.ContainsKey(day);

    /// <summary>The streak as it stands on <paramref name="today"/>: the consecutive days played up to today, or up to
    /// yesterday while today's run is still to come (the streak holds until the day ends); 0 once a day was missed.</summary>
    public int StreakOn(DateOnly today)
    {
        if (today == DateOnly.MinValue) return _days.ContainsKey(today) ? 1 : 0;
        var day = _days.ContainsKey(today) ? today : today.AddDays(-1);
        var n = 0;
        while (_days.ContainsKey(day))
        {
            n++;
            if (day == DateOnly.MinValue) break;
            day = day.AddDays(-1);
        }
        return n;
    }

    /// <summary>A run of <paramref name="day"/> begins. The first of the day answers the streak it makes (today
    /// counted), which earns its reward; a later one answers 0.</summary>
    public int Played(DateOnly day)
    {
        var first = !_days.TryGetValue(day, out var d);
        _days[day] = first ? new DayPlayed(-1, 1) : d with { Runs = d.Runs + 1 };
        Trim();
        return first ? StreakOn(day) : 0;
    }

    /// <summary>A run of <paramref name="day"/> ended with <paramref name="points"/>; true when that is the day's new best here.</summary>
    public bool Ended(DateOnly day, long points)
    {
        var d = _days.TryGetValue(day, out var known) ? known : new DayPlayed(-1, 1);
        if (points <= d.Best) return false;
        _days[day] = d with { Best = points };
        Trim();
        return true;
    }

    /// <summary>Takes in days the board knows the player played (another device, or a file that was damaged); answers
    /// whether any was new here.</summary>
    public bool Merge(IEnumerable<DateOnly> days)
    {
        var added = false;
        foreach (var day in days)
        {
            if (_days.ContainsKey(day)) continue;
            _days[day] = new DayPlayed(-1, 0);
            added = true;
        }
        Trim();
        return added;
    }

    /// <summary>What the first run of a day pays on a streak of <paramref name="streak"/> days: ten stars a day of the
    /// streak, up to seventy, and on every seventh day a surprise chest.</summary>
    public static (int Stars, bool Chest) RewardFor(int streak) =>
        streak <= 0 ? (0, false) : (StarsPerDay * Math.Min(streak, RewardDays), streak % RewardDays == 0);

    private void Trim()
    {
        while (_days.Count > MostDays) _days.Remove(_days.Keys.First());
    }

    /// <summary>The file's text.</summary>
    public byte[] ToJson()
    {
        using var stream = new MemoryStream();
        using (var json = new Utf8JsonWriter(stream))
        {
            json.WriteStartObject();
            json.WriteNumber("version", 1);
            json.WriteStartArray("days");
            foreach (var (day, d) in _days)
            {
                json.WriteStartObject();
                json.WriteString("day", DailySeed.Text(day));
                if (d.Best >= 0) json.WriteNumber("best", d.Best);
                json.WriteNumber("runs", d.Runs);
                json.WriteEndObject();
            }
            json.WriteEndArray();
            json.WriteEndObject();
        }
        return stream.ToArray();
    }

    /// <summary>Reads the file's text; null and a reason when it is not a streak file this game writes.</summary>
    public static DailyStreak? Parse(string text, out string reason)
    {
        reason = "";
        var streak = new DailyStreak();
        try
        {
            using var document = JsonDocument.Parse(text);
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("days", out var days) || days.ValueKind != JsonValueKind.Array)
                return Refuse(out reason, "it holds no list of days");
            foreach (var entry in days.EnumerateArray())
            {
                if (entry.ValueKind != JsonValueKind.Object || !entry.TryGetProperty("day", out var dayText) || dayText.ValueKind != JsonValueKind.String
                    || !DailySeed.TryParse(dayText.GetString(), out var day))
                    return Refuse(out reason, "a day in it is not a date");
                long best = -1;
                if (entry.TryGetProperty("best", out var b) && !(b.TryGetInt64(out best) && best >= 0)) return Refuse(out reason, $"the best of {DailySeed.Text(day)} is not a score");
                var runs = 0;
                if (entry.TryGetProperty("runs", out var r) && !(r.TryGetInt32(out runs) && runs >= 0)) return Refuse(out reason, $"the runs of {DailySeed.Text(day)} are not a count");
                if (!streak._days.TryAdd(day, new DayPlayed(best, runs))) return Refuse(out reason, $"{DailySeed.Text(day)} stands in it twice");
            }
        }
        catch (JsonException e)
        {
            return Refuse(out reason, "it is not JSON: " + e.Message);
        }
        streak.Trim();
        return streak;
    }

    private static DailyStreak? Refuse(out string reason, string why)
    {
        reason = why;
        return null;
    }

    /// <summary>The days kept in <paramref name="storage"/>. A file that cannot be read as one is kept aside under a
    /// dated name (<see cref="DamagedPrefix"/>, and logged), and the days come back from the storage's copy of the write
    /// before when that reads, else start afresh; the mended days are written back. A file too large to be one is
    /// damaged too (kept aside unread). Never throws: a storage that fails gives no days.</summary>
    public static DailyStreak Load(IStorage storage, ILog log)
    {
        string? text;
        try
        {
            if (!storage.Exists(FileName)) return new DailyStreak();
            text = storage.ReadAllText(FileName, MaxFileBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning(GameLogSource.Daily, $"The streak file {FileName} cannot be read ({e.Message}); the days start afresh for now");
            return new DailyStreak();
        }
        var reason = $"it is longer than {MaxFileBytes >> 10} KB";
        if (text is not null && Parse(text, out reason) is { } read) return read;

        log.Warning(GameLogSource.Daily, $"The streak file {FileName} is damaged ({reason})");
        try { KeepAside(storage, log, text); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            log.Warning(GameLogSource.Daily, $"The damaged streak file could not be kept aside ({e.Message}); it is written over");
        }
        DailyStreak? mended = null;
        try
        {
            if (storage.ReadPrevious(FileName, MaxFileBytes) is { } previous) mended = Parse(previous, out _);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        log.Warning(GameLogSource.Daily, mended is not null
            ? "The days of the day come back from the copy of the streak file before it"
            : "No good copy of the streak file before it: the days start afresh (the board gives back those it knows)");
        mended ??= new DailyStreak();
        mended.TrySave(storage, log);
        return mended;
    }

    /// <summary>Gives the damaged file a dated name of its own (a storage that cannot rename its files gets a copy of
    /// <paramref name="text"/>, its content when it was read, where there is one), and removes the oldest kept ones
    /// beyond <see cref="DamagedKept"/>.</summary>
    private static void KeepAside(IStorage storage, ILog log, string? text)
    {
        var stamp = DateTime.Now.ToString("yyyy-MM-dd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        var taken = new HashSet<string>(storage.Names(DamagedPrefix), StringComparer.Ordinal);
        var name = DamagedPrefix + stamp + ".json";
        for (var n = 2; taken.Contains(name); n++) name = $"{DamagedPrefix}{stamp}-{n}.json";
        try { storage.Rename(FileName, name); }
        catch (NotSupportedException) when (text is not null)
        {
            storage.Replace(name, Encoding.UTF8.GetBytes(text));
        }
        log.Warning(GameLogSource.Daily, $"The damaged streak file is kept as {name}");
        taken.Add(name);
        // The names sort by their date and time: the oldest go first.
        foreach (var old in taken.Order(StringComparer.Ordinal).SkipLast(DamagedKept))
        {
            try { storage.Delete(old); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
            {
                log.Warning(GameLogSource.Daily, $"The old damaged streak file {old} could not be removed ({e.Message})");
            }
        }
    }

    /// <summary>Writes the file, keeping the write before it where the storage can (a damaged file comes back from
    /// it); a failure is logged and the days go on in memory.</summary>
    public bool TrySave(IStorage storage, ILog log)
    {
        try
        {
            storage.Replace(FileName, ToJson(), keepPrevious: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning(GameLogSource.Daily, $"The streak file {FileName} could not be written ({e.Message})");
            return false;
        }
    }
}
