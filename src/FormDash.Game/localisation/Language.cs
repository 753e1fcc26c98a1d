using System.Text.Json.Serialization;

namespace FormDash.Game;

/// <summary>The texts of one language, as read from its language file (one JSON object whose keys are these
/// field names; the files and how to add a language are described in assets/Languages/README.md). A new record
/// holds empty texts and lists; a language read by <see cref="Languages"/> has every text its file leaves out
/// filled from the built-in English.</summary>
public class Language
{
    /// <summary>Carried in the file; not read.</summary>
    public int code;

    /// <summary>The language's own name.</summary>
    public string name = "";

    public string Coin = "";
    public string Coins = "";
    public string coin = "";
    public string coins = "";
    public string Star = "";
    public string Stars = "";
    public string star = "";
    public string stars = "";
    public string coins_ = "";
    public string stars_ = "";
    public string big_stars_ = "";
    public string[] Settings_bools_texts = [];
    public string[] Settings_floats_texts = [];
    public string Surprise_chest_open_button = "";
    public string Surprise_chest_result_panel_text = "";
    public string Challenge_panel_replace_challenge_panel_text = "";
    public string Challenge_done_text = "";
    public string Challenge_challenge_done_text = "";
    public Challenges_[] Challenges = [];
    public string Shop_panel_star_price_text = "";
    public string Shop_panel_item_type_1_not_bought_text = "";
    public string Shop_panel_item_type_2_not_bought_text = "";
    public string Shop_panel_item_type_3_already_bought_text = "";
    public string Shop_panel_item_type_1_have_text = "";
    public string Shop_panel_item_type_2_have_text = "";
    public Products_[] Products = [];
    public string Offer_text_require = "";
    public string Offer_text = "";
    public string Offer_accept_button = "";
    public string Press_when_you_are_ready = "";
    public string Lose_text = "";
    public string When_touch_surprise_chest_text = "";
    public string Resume_button_text_1 = "";
    public string Resume_button_text_2 = "";
    public string Resume_button_text_3 = "";

    // The labels and hints of the game scene, the stand-in menu and the advertising overlay. A file without them
    // (one written before they existed) leaves them empty and the screens keep their built-in English texts.
    public string Restart_button = "";
    public string Menu_button = "";
    public string Lose_keys_hint = "";
    public string Start_keys_hint = "";
    public string Best_text = "";
    public string Cover_forms_text = "";
    public string Menu_subtitle = "";
    public string Play_button = "";
    public string Menu_keys_hint = "";
    public string Ad_title = "";
    public string Ad_rewarded_hint = "";
    public string Ad_video_hint = "";
    public string Ad_skip_button = "";

    // The track viewer (scene 2): its title, back button and key hint, the card's and the labels' formats
    // ({0} the set's name, {1} the piece's number in its set, {2} the pieces in the set; {0} the form's name;
    // {0} a set's number for a set without a name of its own), the sets' names by set and the forms' by form.
    public string Track_viewer_title = "";
    public string Track_viewer_back_button = "";
    public string Track_viewer_keys_hint = "";
    public string Track_viewer_piece_text = "";
    public string Track_viewer_gate_text = "";
    public string Track_viewer_set_text = "";
    public string[] Track_viewer_set_names = [];
    public string[] Track_viewer_form_names = [];

    // The game service's sign-in panel, its achievements and leaderboard views, and the achievements' names and goals.
    public string Game_service_title = "";
    public string Game_service_sign_in_text = "";
    public string Game_service_sign_in_button = "";
    public string Game_service_not_now_button = "";
    public string Game_service_achievements_title = "";
    public string Game_service_leaderboard_title = "";
    public string Game_service_player_text = "";
    public string Game_service_locked_text = "";
    public string Game_service_unlocked_text = "";
    public string Game_service_no_scores_text = "";
    public string Game_service_rank_text = "";
    public string Game_service_score_text = "";
    public string Game_service_date_text = "";
    public string Game_service_best_text = "";

    /// <summary>The online board's view when the board keeps this device's progress off it: the last session sent
    /// does not continue the player's sessions on the board.</summary>
    public string Game_service_off_board_text = "";
    /// <summary>The settings' game-service row: "Signed in as {0}" ({0} the player's name), the line while a sign-in
    /// is asked, and the sign-out button (the sign-in button is <see cref="Game_service_sign_in_button"/>, the line
    /// while signed out <see cref="Game_service_title"/>).</summary>
    public string Game_service_signed_in_as_text = "";
    public string Game_service_signing_in_text = "";
    public string Game_service_sign_out_button = "";
    /// <summary>The online board's name question, asked before the player is first registered there: its title, what
    /// the name is for, the button that takes the name, the line when the board refused a name ("{0}" the board's
    /// reason, as the server words it) and the line when no reason came with the refusal.</summary>
    public string Board_name_title = "";
    public string Board_name_text = "";
    public string Board_name_ok_button = "";
    public string Board_name_refused_text = "";
    public string Board_name_refused_plain_text = "";
    public string Achivement_star_keeper_name = "";
    public string Achivement_star_keeper_text = "";
    public string Achivement_high_flyer_name = "";
    public string Achivement_high_flyer_text = "";
    public string Achivement_on_a_roll_name = "";
    public string Achivement_on_a_roll_text = "";

    // The menu's panels and notices: the no-save notice, the settings and chest panels' titles, the prize's
    // button and the loading caption.
    public string Menu_no_save_text = "";
    public string Save_notice_title = "";
    public string Save_restored_text = "";
    public string Save_afresh_text = "";
    public string Save_afresh_empty_text = "";
    public string Save_notice_button = "";
    public string Already_running_text = "";
    public string Already_running_close_hint = "";
    public string Settings_title = "";
    public string Settings_language_text = "";
    /// <summary>The settings' comfort switches: reduced motion, full screen.</summary>
    public string[] Settings_comfort_texts = [];
    public string Surprise_chest_panel_title = "";
    public string Surprise_chest_prize_button = "";
    public string Menu_loading_text = "";

    // The lose panel's key hint while the continue button is shown (Lose_keys_hint names only restart and menu).
    public string Lose_keys_hint_continue = "";
    public string Continue_ready_keys_hint = "";
    public string Continue_count_in_hint = "";

    // The challenge panels' labels: the claim button (menu rows and the run's result panel) and the panel's title.
    public string Challenge_claim_button = "";
    public string Challenge_panel_title = "";

    // The run's pause panel: its title and how to go on.
    public string Pause_title = "";
    public string Pause_hint = "";

    // The shop panel's title, its slots' buy button, the info view's close button, and its line when a purchase
    // could not be saved.
    public string Shop_panel_title = "";
    public string Shop_panel_buy_button = "";
    public string Shop_panel_info_close_button = "";
    public string Shop_panel_not_saved_text = "";

    /// <summary>What is missing for a price out of reach ({0}), in coins or in stars (a shop slot's line, the
    /// replacement's question); and the price's place of a one-time item already bought.</summary>
    public string Coins_short_text = "";
    public string Stars_short_text = "";
    public string Shop_panel_owned_text = "";

    // The first-run lesson's hints over the side panel to choose, and the banner of a new record.
    public string Lesson_hint_left = "";
    public string Lesson_hint_right = "";

    /// <summary>The ready panel's text on the first run, in place of <see cref="Press_when_you_are_ready"/>: that a
    /// form can be chosen before the start.</summary>
    public string Lesson_ready_text = "";

    /// <summary>The lesson's hint beside its crate: that a tap breaks it.</summary>
    public string Lesson_crate_hint = "";
    public string New_record_text = "";

    // The words after the amount of a booster won from a surprise chest, one for each booster a chest gives.
    public string Surprise_chest_prize_COTTAW3 = "";
    public string Surprise_chest_prize_OTS1 = "";
    public string Surprise_chest_prize_crystal_breakers = "";

    // The run of the day: the run's ready text and streak reward; the menu's button; the day's panel with its
    // boards; watching a run. Texts with {0, plural, ...} count days or points.
    public string Daily_ready_text = "";
    public string Daily_reward_text = "";
    public string Daily_reward_chest_text = "";
    public string Daily_button = "";
    public string Daily_best_text = "";
    public string Daily_unplayed_text = "";
    public string Daily_rank_text = "";
    public string Daily_streak_text = "";
    public string Daily_panel_title = "";
    public string Daily_panel_play_button = "";
    public string Daily_panel_today_tab = "";
    public string Daily_panel_all_time_tab = "";
    public string Daily_panel_own_text = "";
    public string Daily_panel_rank_text = "";
    public string Daily_panel_own_none_text = "";
    public string Daily_panel_next_today_text = "";
    public string Daily_panel_next_tomorrow_text = "";
    public string Daily_panel_chest_text = "";
    public string Daily_panel_offline_text = "";
    public string Daily_panel_loading_text = "";
    public string Daily_panel_failed_text = "";
    public string Daily_panel_empty_text = "";
    public string Daily_panel_watch_hint = "";
    public string Watch_button = "";
    public string Watch_loading_text = "";
    public string Watch_unavailable_text = "";
    public string Watch_offline_text = "";
    public string Watch_broken_text = "";
    public string Watch_back_button = "";
    public string Watch_end_text = "";
    public string Watch_you_text = "";
    public string Watch_keys_hint = "";
    /// <summary>The lose panel's best line: "Best: {0}" ({0} the record), or, when the run set it, the new best.</summary>
    public string Lose_best_text = "";
    public string Lose_new_best_text = "";

    /// <summary>The run's booster buttons: the names by position (the k-th name labels the k-th product with a
    /// button), the label's format ({0} the count, {1} the name) and the control defrosts' count ({0}).</summary>
    public string[] Booster_names = [];
    public string Booster_button_text = "";
    public string Control_defrosts_count_text = "";

    /// <summary>The language's plural rules: plural category ("zero", "one", "two", "few", "many") → the condition
    /// a count meets to fall in it, in the notation of the Unicode CLDR plural rules (see <see cref="PluralRules"/>);
    /// every other count is "other". Texts choose their words by these categories (see <see cref="CountedText"/>).
    /// A file without rules counts 1 as "one" and the rest as "other".</summary>
    public Dictionary<string, string> Plural_rules = new();

    private PluralRules? _rules;

    /// <summary>The rules of <see cref="Plural_rules"/>, read once.</summary>
    [JsonIgnore]
    public PluralRules Rules => _rules ??= PluralRules.Parse(Plural_rules, out _);

    /// <summary>Reads <see cref="Plural_rules"/> again and answers what could not be read in them.</summary>
    internal List<string> ReadRules()
    {
        _rules = PluralRules.Parse(Plural_rules, out var problems);
        return problems;
    }

    /// <summary><paramref name="format"/> filled with <paramref name="args"/>, its counted words chosen by this
    /// language's plural rules (<see cref="CountedText"/>).</summary>
    public string Fill(string format, params object[] args) => CountedText.Fill(Rules, format, args);
}
