namespace FormDash.Game;

/// <summary>The English texts built into the game for the menu's labels and messages: a missing or unreadable
/// language file, or one written before a text existed, still leaves every one of them readable.</summary>
internal static class BuiltInLanguage
{
    public static readonly Language English = new()
    {
        code = 0,
        name = "English",
        Coin = "Coin",
        Coins = "Coins",
        coin = "coin",
        coins = "coins",
        Star = "Star",
        Stars = "Stars",
        star = "star",
        stars = "stars",
        coins_ = "coins",
        stars_ = "stars",
        big_stars_ = "big stars",
        Settings_bools_texts = ["Combine results of the same challenge", "Show challenge results after the run", "Group challenge results together"],
        Settings_floats_texts = ["Track pieces ahead", "Music", "Effects"],
        Surprise_chest_open_button = "Open",
        Surprise_chest_result_panel_text = "You found",
        Challenge_panel_replace_challenge_panel_text = "Replace this challenge with a new one for 100 coins?",
        Challenge_done_text = "Progress",
        Challenge_challenge_done_text = "Challenge complete!",
        Shop_panel_star_price_text = "Unlocks at {0} {1}",
        Shop_panel_item_type_1_not_bought_text = "Not bought yet",
        Shop_panel_item_type_2_not_bought_text = "None owned",
        Shop_panel_item_type_3_already_bought_text = "Already bought",
        Shop_panel_item_type_1_have_text = "Bought{0}",
        Shop_panel_item_type_2_have_text = "Owned: {0}",
        Offer_text_require = "Play {0} more runs to unlock a gift",
        Offer_text = "Watch a video and get {0} stars and {1} coins!",
        Offer_accept_button = "Watch",
        Press_when_you_are_ready = "Tap when you are ready",
        Lose_text = "You crashed!",
        When_touch_surprise_chest_text = "Surprise chest! You have {0} now (+{1})",
        Resume_button_text_1 = "Star rescue! Continue for 100 stars",
        Resume_button_text_2 = "Continue for 100 stars",
        Resume_button_text_3 = "Watch a video to continue",
        Restart_button = "Restart",
        Menu_button = "Menu",
        Lose_keys_hint = "Enter  continue     R  restart     Esc  menu",
        Start_keys_hint = "← →  swap forms     Space  start",
        Best_text = "BEST",
        Cover_forms_text = "Pillar · Cube · Slab",
        Menu_subtitle = "Swap forms. Fit the gates.",
        Play_button = "Play",
        Menu_keys_hint = "Space or Enter to play",
        Ad_title = "Advertisement",
        Ad_rewarded_hint = "Watch to the end for your reward",
        Ad_video_hint = "The game goes on after this video",
        Ad_skip_button = "Skip",
        Menu_no_save_text = "Progress cannot be saved on this device",
        Settings_title = "Settings",
        Settings_language_text = "Language",
        Surprise_chest_panel_title = "Surprise chests",
        Surprise_chest_prize_button = "Collect",
        Menu_loading_text = "Loading",
        Lesson_hint_left = BuiltInTexts.Lesson_hint_left,
        Lesson_hint_right = BuiltInTexts.Lesson_hint_right,
        New_record_text = BuiltInTexts.New_record_text,
        Surprise_chest_prize_COTTAW3 = "COTTAW3",
        Surprise_chest_prize_OTS1 = "OTS1",
        Surprise_chest_prize_crystal_breakers = "crystal breaker(s)",
    };

    /// <summary>The built-in label of settings switch <paramref name="i"/> ("" beyond the known ones).</summary>
    public static string SettingBool(int i) => i < English.Settings_bools_texts.Length ? English.Settings_bools_texts[i] : "";

    /// <summary>The built-in label of settings slider <paramref name="i"/> ("" beyond the known ones).</summary>
    public static string SettingFloat(int i) => i < English.Settings_floats_texts.Length ? English.Settings_floats_texts[i] : "";
}
