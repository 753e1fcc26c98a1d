namespace FormDash.Game;

/// <summary>The texts of the run of the day, filled as every text on screen is: counted words follow the language's
/// plural rules, numbers the general format.</summary>
internal static class DailyTexts
{
    /// <summary>The line a streak's reward shows in the run: the days in a row and the stars, with the chest when one came.</summary>
    public static string Reward(Language texts, int days, int stars, bool chest) =>
        texts.Fill(chest ? texts.Daily_reward_chest_text : texts.Daily_reward_text, days, DisplayText.Whole(stars));

    /// <summary>The next first run's reward: today's while today's run is still to come, else tomorrow's.</summary>
    public static string NextReward(Language texts, DailyStreak streak, DateOnly today)
    {
        var playedToday = streak.HasPlayed(today);
        var (stars, chest) = DailyStreak.RewardFor(streak.StreakOn(today) + 1);
        return texts.Fill(playedToday ? texts.Daily_panel_next_tomorrow_text : texts.Daily_panel_next_today_text,
            DisplayText.Whole(stars), chest ? texts.Daily_panel_chest_text : "");
    }

    /// <summary>The streak's line ("4 days in a row"), or empty without a streak.</summary>
    public static string Streak(Language texts, int days) => days > 0 ? texts.Fill(texts.Daily_streak_text, days) : "";
}
