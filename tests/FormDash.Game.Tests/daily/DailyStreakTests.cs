using System.Text;
using FormDash.Engine;

namespace FormDash.Game.Tests;

/// <summary>The streak of the run of the day: days in a row build it and its reward, a missed day breaks it, the file
/// it is kept in survives damage, and the board's days fill in what this device lost.</summary>
public class DailyStreakTests
{
    private static readonly DateOnly Day = new(2031, 5, 4);

    public static TheoryData<int[], int[]> Plays => new()
    {
        // Days played (offsets from the first), and the streak each first run of a day made (0: a later run of the day).
        { [0, 1, 2], [1, 2, 3] },
        { [0, 0, 1], [1, 0, 2] },
        { [0, 1, 3, 4], [1, 2, 1, 2] },
        { [0, 1, 2, 3, 4, 5, 6, 7], [1, 2, 3, 4, 5, 6, 7, 8] },
        // Days out of order (a clock set back): each counts the days up to it.
        { [3, 1, 2], [1, 1, 2] },
    };

    [Theory]
    [MemberData(nameof(Plays))]
    public void Consecutive_days_build_the_streak_and_a_missed_day_breaks_it(int[] days, int[] streaks)
    {
        var streak = new DailyStreak();
        Assert.Equal(streaks, days.Select(d => streak.Played(Day.AddDays(d))).ToArray());
    }

    [Theory]
    [InlineData(0, 0, false)]
    [InlineData(1, 10, false)]
    [InlineData(3, 30, false)]
    [InlineData(6, 60, false)]
    [InlineData(7, 70, true)]
    [InlineData(8, 70, false)]
    [InlineData(14, 70, true)]
    public void The_reward_grows_with_the_streak_and_every_seventh_day_brings_a_chest(int streak, int stars, bool chest) =>
        Assert.Equal((stars, chest), DailyStreak.RewardFor(streak));

    [Fact]
    public void The_streak_holds_until_its_day_ends()
    {
        var streak = new DailyStreak();
        streak.Played(Day.AddDays(-2));
        streak.Played(Day.AddDays(-1));
        // Today's run is still to come: the streak stands; the day after a missed one, it is gone.
        Assert.Equal(2, streak.StreakOn(Day));
        Assert.Equal(0, streak.StreakOn(Day.AddDays(1)));
        streak.Played(Day);
        Assert.Equal(3, streak.StreakOn(Day));
        Assert.Equal(3, streak.StreakOn(Day.AddDays(1)));
    }

    [Fact]
    public void A_day_keeps_its_best_and_the_file_reads_back_as_it_was_written()
    {
        var streak = new DailyStreak();
        streak.Played(Day);
        Assert.Null(streak.BestOf(Day));
        Assert.True(streak.Ended(Day, 12));
        Assert.False(streak.Ended(Day, 9));
        Assert.True(streak.Ended(Day, 30));
        streak.Played(Day.AddDays(1));
        var back = DailyStreak.Parse(Encoding.UTF8.GetString(streak.ToJson()), out var reason)!;
        Assert.True(back is not null, reason);
        Assert.Equal(streak.Days, back.Days);
        Assert.Equal(30, back.BestOf(Day));
        Assert.Null(back.BestOf(Day.AddDays(1)));
    }

    [Fact]
    public void The_boards_days_fill_in_a_streak_this_device_lost()
    {
        var streak = new DailyStreak();
        streak.Played(Day);
        Assert.True(streak.Merge([Day.AddDays(-2), Day.AddDays(-1), Day]));
        Assert.False(streak.Merge([Day.AddDays(-1)]));
        Assert.Equal(3, streak.StreakOn(Day));
        // The next day's first run pays for four days.
        Assert.Equal(4, streak.Played(Day.AddDays(1)));
    }

    public static TheoryData<string> Damage => new()
    {
        "{ not json",
        "[1, 2]",
        "{\"days\": 3}",
        "{\"days\":[{\"day\":\"2031-13-01\",\"runs\":1}]}",
        "{\"days\":[{\"day\":\"2031-05-03\",\"best\":-4,\"runs\":1}]}",
        "{\"days\":[{\"day\":\"2031-05-03\",\"runs\":1},{\"day\":\"2031-05-03\",\"runs\":2}]}",
        new string(' ', (int)DailyStreak.MaxFileBytes) + "{}",
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_file_is_kept_aside_and_the_days_come_back_from_the_copy_before_it(string damaged)
    {
        using var folder = new TempFolder();
        var storage = new FileStorage(folder.Path);
        var log = new FormDash.Engine.Log();
        var kept = new DailyStreak();
        kept.Played(Day.AddDays(-1));
        kept.TrySave(storage, log);
        kept.Played(Day);
        kept.TrySave(storage, log);
        // The copy the storage keeps of the write before this one (where it keeps one): the days up to yesterday.
        var previous = storage.ReadPrevious(DailyStreak.FileName, DailyStreak.MaxFileBytes) is { } text ? DailyStreak.Parse(text, out _)?.Days.ToList() : null;
        File.WriteAllText(Path.Combine(folder.Path, DailyStreak.FileName), damaged);

        var loaded = DailyStreak.Load(storage, log);
        Assert.Equal(previous ?? [], loaded.Days);
        // Kept aside as it was, under a dated name, however long.
        var aside = Assert.Single(Directory.GetFiles(folder.Path, DailyStreak.DamagedPrefix + "*"));
        Assert.Equal(damaged, File.ReadAllText(aside));
        Assert.Contains(log.Lines, l => l.Contains($"{DailyStreak.FileName} is damaged", StringComparison.Ordinal));
        // The mended days are written back, and read as they are.
        Assert.Equal(loaded.Days, DailyStreak.Load(storage, new FormDash.Engine.Log()).Days);
    }

    [Fact]
    public void A_damaged_file_without_a_copy_before_it_starts_the_days_afresh_and_a_storage_that_fails_gives_none()
    {
        var storage = new MemoryStorage();
        storage.Put("{ not json", DailyStreak.FileName);
        var log = new FormDash.Engine.Log();
        Assert.Empty(DailyStreak.Load(storage, log).Days);
        Assert.NotNull(DailyStreak.Parse(storage.Text(DailyStreak.FileName), out _));

        storage.FailReads = true;
        Assert.Empty(DailyStreak.Load(storage, log).Days);
    }
}
