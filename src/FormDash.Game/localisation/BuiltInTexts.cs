using FormDash.Engine;

namespace FormDash.Game;

/// <summary>The English texts the screens are built with, kept whenever the chosen language has no text of its own
/// for a label (an old or partial language file, or no language chosen), so a button never goes blank.</summary>
internal static class BuiltInTexts
{
    public const string Restart_button = "Restart";
    public const string Menu_button = "Menu";
    public const string Lose_keys_hint = "R  restart     Esc  menu";
    public const string Lose_keys_hint_continue = "Enter  continue     R  restart     Esc  menu";
    public const string Start_keys_hint = "← →  swap forms     Space  start";
    public const string Best_text = "BEST";
    public const string Cover_forms_text = "Pillar · Cube · Slab";
    public const string Menu_subtitle = "Swap forms. Fit the gates.";
    public const string Play_button = "Play";
    public const string Menu_keys_hint = "Space or Enter to play";
    public const string Ad_title = "Advertisement";
    public const string Ad_rewarded_hint = "Watch to the end for your reward";
    public const string Ad_video_hint = "The game goes on after this video";
    public const string Ad_skip_button = "Skip";

    // The first-run lesson.
    public const string Lesson_hint_left = "Tap here\nor press ← / A";
    public const string Lesson_hint_right = "Tap here\nor press → / D";
    public const string New_record_text = "New record!";

    // The track viewer.
    public const string Track_viewer_title = "All tracks";
    public const string Track_viewer_back_button = "Menu";
    public const string Track_viewer_keys_hint = "← →  previous / next     wheel or drag  move     Esc  menu";
    public const string Track_viewer_piece_text = "{0}  ·  {1} / {2}";
    public const string Track_viewer_gate_text = "Gate: {0}";
    public const string Track_viewer_set_text = "Set {0}";
    public static readonly string[] Track_viewer_set_names = ["Base set", "Sunset set", "Timber yard", "Crystal cave", "Rush"];
    public static readonly string[] Track_viewer_form_names = ["Pillar", "Cube", "Slab"];
    // The game service's panel and views, and the achievements.
    public const string Game_service_title = "Game service";
    public const string Game_service_sign_in_text = "Sign in as {0} to keep your achievements and best scores?";
    public const string Game_service_sign_in_button = "Sign in";
    public const string Game_service_not_now_button = "Not now";
    public const string Game_service_achievements_title = "Achievements";
    public const string Game_service_leaderboard_title = "Leaderboard";
    public const string Game_service_player_text = "Player: {0}";
    public const string Game_service_locked_text = "Locked";
    public const string Game_service_unlocked_text = "Unlocked {0}";
    public const string Game_service_no_scores_text = "No scores yet. Set a record to get on the board!";
    public const string Game_service_rank_text = "Rank";
    public const string Game_service_score_text = "Score";
    public const string Game_service_date_text = "Date";
    public const string Game_service_best_text = "Your best";
    public const string Achivement_star_keeper_name = "Star keeper";
    public const string Achivement_star_keeper_text = "Hold {0} stars at once";
    public const string Achivement_high_flyer_name = "High flyer";
    public const string Achivement_high_flyer_text = "Set a record of {0}";
    public const string Achivement_on_a_roll_name = "On a roll";
    public const string Achivement_on_a_roll_text = "Pass {0} gates in one run";
    // The run's pause panel.
    public const string Pause_title = "Paused";
    public const string Pause_hint = "P, Space, Enter, Esc or a click to go on (gamepad: A, B or Start)";

    // The challenge panels.
    public const string Challenge_claim_button = "Claim";
    public const string Challenge_panel_title = "Challenges";

    /// <summary>The language's <paramref name="text"/>, or <paramref name="builtIn"/> when it has none.</summary>
    public static string Or(string? text, string builtIn) => string.IsNullOrWhiteSpace(text) ? builtIn : text;

    /// <summary>Gives <paramref name="label"/>, when there is one, the language's <paramref name="text"/> or else
    /// <paramref name="builtIn"/>.</summary>
    public static void SetOr(Text? label, string? text, string builtIn)
    {
        if (label is not null) label.Value = Or(text, builtIn);
    }
}
