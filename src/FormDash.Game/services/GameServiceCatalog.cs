using System.Globalization;

namespace FormDash.Game;

/// <summary>The achievements the game service holds, with the goals their texts name. The menu scene's
/// achievement definitions use the same goals, so a view never asks for something other than the check does.</summary>
public static class GameServiceCatalog
{
    /// <summary>Stars held at once for "Star keeper".</summary>
    public const float StarKeeperStars = 250;

    /// <summary>The record for "High flyer".</summary>
    public const float HighFlyerRecord = 40;

    /// <summary>Gates passed in one run for "On a roll".</summary>
    public const float OnARollPoints = 15;

    public static IReadOnlyList<GameServiceAchievement> Achievements { get; } =
    [
        new(GameServiceIds.achievement_star_keeper,
            l => BuiltInLanguage.Or(l).Achivement_star_keeper_name,
            l => Goal(BuiltInLanguage.Or(l), BuiltInLanguage.Or(l).Achivement_star_keeper_text, StarKeeperStars)),
        new(GameServiceIds.achievement_high_flyer,
            l => BuiltInLanguage.Or(l).Achivement_high_flyer_name,
            l => Goal(BuiltInLanguage.Or(l), BuiltInLanguage.Or(l).Achivement_high_flyer_text, HighFlyerRecord)),
        new(GameServiceIds.achievement_on_a_roll,
            l => BuiltInLanguage.Or(l).Achivement_on_a_roll_name,
            l => Goal(BuiltInLanguage.Or(l), BuiltInLanguage.Or(l).Achivement_on_a_roll_text, OnARollPoints)),
    ];

    /// <summary>A text with the goal for {0}, its counted words in the language's forms; a text whose placeholders
    /// do not fit is shown as it stands.</summary>
    internal static string Goal(Language language, string format, float goal) => language.Fill(format, DisplayText.Number(goal));
}
