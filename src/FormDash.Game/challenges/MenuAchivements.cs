namespace FormDash.Game;

/// <summary>The menu scene's achievement definitions, one per achievement of the game service, in the order the
/// progress keeps them: the identifier, what the achievement watches (1 the stars held, 2 the record, 3 the points
/// of a run) and the task, as plain values; every definition starts in state 0.</summary>
internal static class MenuAchivements
{
    public static Achivement[] Definitions() =>
    [
        Achievement(GameServiceIds.achievement_star_keeper, type: 1, task: GameServiceCatalog.StarKeeperStars),
        Achievement(GameServiceIds.achievement_high_flyer, type: 2, task: GameServiceCatalog.HighFlyerRecord),
        Achievement(GameServiceIds.achievement_on_a_roll, type: 3, task: GameServiceCatalog.OnARollPoints),
    ];

    private static Achivement Achievement(string id, float type, float task) => new() { id = id, state = 0, type = type, task = task };
}
