/*
 * Plays the menu's two sources of rewards, surprise chests and the video offer, and checks that
 * the record, the save file and the texts on screen agree. A chest test opens the chest panel,
 * then repeats OpenAndCollect and a tap on the prize's close button, with Totals taken before and
 * after to measure the gain. Offer tests choose how the local advertising service behaves through
 * the fixture's ads argument. Draws come from a seeded random source, so tests that need certain
 * prizes within a number of chests depend on their seed and may need another one if the order of
 * draws changes.
 */
using System.Globalization;
using FormDash.Engine;

namespace FormDash.Game.Tests;

/// <summary>Surprise chests and the offer on the real menu: one chest at a time, every reward added and saved as the
/// prize line names it, the offer's states through the local advertising service, and fast repeated presses.</summary>
public class MenuRewardsTests
{
    /// <summary>
    /// Takes a snapshot in plain numbers. Products are copied into a new array indexed by product
    /// id, so a later prize cannot alter an earlier snapshot.
    /// </summary>
    private static (float Stars, float Coins, float[] Products) Totals(MenuFixture fx)
    {
        var d = fx.Sl.data;
        return (fx.True(d.Stars), fx.True(d.Coins), d.Products.Select(p => fx.True(p.count)).ToArray());
    }

    /// <summary>The drawing the prize panel shows: its picture's active child, and for a booster the drawing of the
    /// product on it.</summary>
    private static string ShownPicture(MenuFixture fx)
    {
        var picture = fx.Find("Prize panel").Transform.Find("Card")!.Find("Picture")!;
        var shown = picture.Children.Where(c => c.GameObject.ActiveSelf).Select(c => c.GameObject.Name).ToArray();
        // Exactly one picture may be active; a drawing left on from the previous prize would fail
        // here.
        Assert.Single(shown);
        if (shown[0] != "Booster") return shown[0];
        // A booster's drawing sits one level deeper, under its icon, so the result joins both
        // names, as in "Booster Clear".
        var drawings = picture.Find("Booster")!.Find("Icon")!.Children.Where(c => c.GameObject.ActiveSelf).Select(c => c.GameObject.Name).ToArray();
        return "Booster " + Assert.Single(drawings);
    }

    /// <summary>
    /// Opens one chest and returns with the prize still showing; the caller has to close it before
    /// the next call. The chest panel must be open already. The waits cover the previous prize's
    /// closing and the chest's opening animation.
    /// </summary>
    private static void OpenAndCollect(MenuFixture fx)
    {
        Assert.True(fx.Until(() => fx.Reachable("Open chest button"), 2f), "the open button never came back");
        fx.Tap("Open chest button");
        Assert.True(fx.Until(() => fx.Reachable("Prize close button"), 2f), "the prize never showed");
    }

    /// <summary>
    /// Opens sixty chests in a row and, for each, works out from the prize line what the totals
    /// should have become. The prize is still showing while the file is read, so a reward saved
    /// only on closing would fail.
    /// </summary>
    [Fact]
    public void Every_chest_adds_what_its_prize_line_names_and_saves_it_before_the_prize_shows()
    {
        const int chests = 60;
        using var fx = new MenuFixture(save: sl => sl.Set(ref sl.data.SurpriseChests, chests), seed: 5);
        fx.Ready();
        var mm = fx.Mm;
        fx.Tap("Chest button");
        Assert.Equal(chests.ToString(CultureInfo.InvariantCulture), mm.SurpriseChestsCount!.Value);
        var kinds = new HashSet<string>();
        // Maps the word in the prize line to the product's index in Products. The keys start with
        // a no-break space because that is what stands between the amount and the word.
        var boosterProducts = new Dictionary<string, int> { ["\u00A0COTTAW3"] = 0, ["\u00A0OTS1"] = 3, ["\u00A0crystal breakers"] = 4 };
        var pictures = new Dictionary<string, string>
        {
            ["\u00A0coins"] = "Coin", ["\u00A0stars"] = "Star", ["\u00A0big stars"] = "Big star",
            ["\u00A0COTTAW3"] = "Booster Clear", ["\u00A0OTS1"] = "Booster To coins", ["\u00A0crystal breakers"] = "Booster Breaker",
        };
        for (var left = chests - 1; left >= 0; left--)
        {
            var before = Totals(fx);
            OpenAndCollect(fx);
            Assert.Equal(left.ToString(CultureInfo.InvariantCulture), mm.SurpriseChestsCount.Value);
            var after = Totals(fx);
            // The file holds the reward already.
            var stored = fx.Stored();
            Assert.Equal(left, stored.Get(stored.data.SurpriseChests));
            Assert.Equal(after.Stars, stored.Get(stored.data.Stars));
            Assert.Equal(after.Coins, stored.Get(stored.data.Coins));

            var line = mm.SurpriseChestPanelPriseText!.Value;
            Assert.StartsWith("You found ", line);
            var rest = line["You found ".Length..];
            var digits = new string(rest.TakeWhile(char.IsDigit).ToArray());
            var amount = int.Parse(digits, CultureInfo.InvariantCulture);
            // One of a thing reads in the singular ("1 big star"); the tables below name the plural.
            var word = rest[digits.Length..];
            if (amount == 1 && word is not ("\u00A0COTTAW3" or "\u00A0OTS1")) word += "s";
            kinds.Add(word);
            Assert.True(pictures.TryGetValue(word, out var picture), $"unknown prize '{line}'");
            Assert.Equal(picture, ShownPicture(fx));
            switch (word)
            {
                case "\u00A0coins":
                    Assert.InRange(amount, 5, 50);
                    Assert.Equal(before.Coins + amount, after.Coins);
                    Assert.Equal(before.Stars, after.Stars);
                    Assert.Equal(NumberText.Format(after.Coins), mm.Coins!.Value);
                    break;
                case "\u00A0stars":
                    Assert.InRange(amount, 1, 30);
                    Assert.Equal(before.Stars + amount, after.Stars);
                    Assert.Equal(NumberText.Format(after.Stars), mm.Stars!.Value);
                    break;
                case "\u00A0big stars":
                    Assert.InRange(amount, 1, 10);
                    // A big star is worth five stars: a prize of 3 adds 15 to the star total.
                    Assert.Equal(before.Stars + 5 * amount, after.Stars);
                    break;
                default:
                    Assert.True(boosterProducts.TryGetValue(word, out var id), $"unknown prize '{line}'");
                    // The range covers all three boosters together; the largest amount of each
                    // table is checked in the test of the amounts.
                    Assert.InRange(amount, 1, 7);
                    // A record may hold fewer products than this id needs; a missing entry counts
                    // as none owned.
                    var had = id < before.Products.Length ? before.Products[id] : 0;
                    Assert.Equal(had + amount, after.Products[id]);
                    Assert.Equal(before.Stars, after.Stars);
                    Assert.Equal(before.Coins, after.Coins);
                    break;
            }
            fx.Tap("Prize close button");
        }
        // Coins, stars, big stars and three boosters make six kinds, and the seed has to bring up
        // each of them within the sixty chests.
        Assert.Equal(6, kinds.Count);
        // The last prize closed: the panel closes by itself and the menu's chest button goes with it.
        Assert.True(fx.Until(() => fx.State(mm.SurpriseChestPanel!) == "Closed", 1f));
        Assert.False(mm.SurpriseChestsButton!.ActiveSelf);
        Assert.True(fx.Reachable("Play button"));
        Assert.Empty(fx.Problems);
    }

    /// <summary>Which of a word's forms a count takes: English and German one|other, Russian one|few|many.</summary>
    private static int FormOf(int language, int n) => language != 1
        ? n == 1 ? 0 : 1
        : n % 10 == 1 && n % 100 != 11 ? 0
        : n % 10 is >= 2 and <= 4 && n % 100 is not (>= 12 and <= 14) ? 1
        : 2;

    /// <summary>
    /// Each word lists its forms split by "|", in the order of FormOf's results. The order of the
    /// word parameters sets the kind numbers used below: 0 for coins, 2 for big stars.
    /// </summary>
    [Theory]
    [InlineData(0, "You found", "coin|coins", "star|stars", "big star|big stars", "COTTAW3", "OTS1", "crystal breaker|crystal breakers")]
    [InlineData(1, "Ваша находка:", "монета|монеты|монет", "звезда|звезды|звёзд", "большая звезда|большие звезды|больших звёзд", "COTTAW3", "OTS1",
        "крушитель кристаллов|крушителя кристаллов|крушителей кристаллов")]
    [InlineData(2, "Du hast gefunden:", "Münze|Münzen", "Stern|Sterne", "großen Stern|große Sterne", "COTTAW3", "OTS1", "Kristallbrecher|Kristallbrecher")]
    public void The_prize_line_names_every_prize_in_the_chosen_language_with_its_amount_and_the_word_in_the_form_for_it(
        int language, string opening, string coins, string stars, string bigStars, string cottaw3, string ots1, string breakers)
    {
        const int chests = 60;
        using var fx = new MenuFixture(save: sl =>
        {
            sl.Set(ref sl.data.SurpriseChests, chests);
            sl.Set(ref sl.data.Choosed_language_code, language);
        }, seed: 5);
        fx.Ready();
        var mm = fx.Mm;
        fx.Tap("Chest button");
        var words = new[] { coins, stars, bigStars, cottaw3, ots1, breakers }.Select(w => w.Split('|')).ToArray();
        var seen = new HashSet<(int Kind, int Form)>();
        for (var i = 0; i < chests; i++)
        {
            OpenAndCollect(fx);
            var line = mm.SurpriseChestPanelPriseText!.Value;
            Assert.StartsWith(opening + " ", line);
            var rest = line[(opening.Length + 1)..];
            var digits = new string(rest.TakeWhile(char.IsDigit).ToArray());
            Assert.NotEmpty(digits);
            // The no-break space keeps a line break from coming between the amount and its word.
            Assert.True(rest.Length > digits.Length && rest[digits.Length] == '\u00A0', $"the amount and its word may part: '{line}'");
            var amount = int.Parse(digits, CultureInfo.InvariantCulture);
            var word = rest[(digits.Length + 1)..];
            // The word must match a listed form exactly; FindIndex gives -1 when none does, which
            // also catches a word left in another language.
            var kind = Array.FindIndex(words, forms => forms.Contains(word));
            Assert.True(kind >= 0, $"'{line}' names no prize of language {language}");
            // In Russian 21 takes form 0, 22 form 1, and 11 or 12 form 2. Words listed with a
            // single form, such as OTS1, are capped at index 0.
            var form = Math.Min(FormOf(language, amount), words[kind].Length - 1);
            Assert.True(words[kind][form] == word, $"'{line}': {amount} takes '{words[kind][form]}'");
            seen.Add((kind, form));
            fx.Tap("Prize close button");
        }
        Assert.Equal(words.Length, seen.Select(s => s.Kind).Distinct().Count());
        // For Russian, form 1 belongs to counts ending in 2, 3 or 4 outside 12 to 14, so there the
        // draws must include a coin amount such as 23.
        Assert.Contains((0, 1), seen); // coins come in fives and more: a count that takes the plural
        Assert.Contains((2, 0), seen); // a single big star is the commonest big-star prize
        Assert.Empty(fx.Problems);
    }

    /// <summary>
    /// The first number picks a table in Main_menu.RewardTables, the second is the largest amount
    /// it may give.
    /// </summary>
    [Theory]
    [InlineData(0, 50)]
    [InlineData(1, 30)]
    [InlineData(2, 10)]
    [InlineData(3, 5)]
    [InlineData(4, 7)]
    [InlineData(5, 3)]
    public void Amounts_run_from_a_tables_first_entry_to_its_largest_and_small_ones_are_common(int kind, int max)
    {
        // No chest is opened here; amounts are drawn straight from the menu, 4000 per table,
        // enough for both the smallest and the largest to turn up.
        using var fx = new MenuFixture(save: _ => { }, seed: 11);
        var table = Main_menu.RewardTables[kind];
        var drawn = Enumerable.Range(0, 4000).Select(_ => fx.Mm.DrawAmount(table)).ToArray();
        Assert.Equal(table[0], drawn.Min());
        Assert.Equal(max, drawn.Max());
        // More than half of the draws must lie in the lower half of the range. An even spread
        // would put only about half of them there, so this checks that small prizes are favoured.
        Assert.True(drawn.Count(a => a <= (table[0] + max) / 2) > drawn.Length / 2);
    }

    [Fact]
    public void A_chest_rattles_and_bursts_open_before_its_prize_comes_up_and_the_prize_is_saved_at_the_press()
    {
        using var fx = new MenuFixture(save: sl => sl.Set(ref sl.data.SurpriseChests, 2), seed: 5);
        fx.Ready();
        var mm = fx.Mm;
        fx.Tap("Chest button");
        Assert.True(fx.Until(() => fx.Reachable("Open chest button"), 2f));
        var chest = fx.Find("Chest panel").Transform.Find("Card/Chest")!;
        var glow = fx.Find("Chest panel").Transform.Find("Card/Glow")!.GameObject.GetComponent<CanvasGroup>()!;
        var prize = fx.Find("Prize panel").GetComponent<CanvasGroup>()!;
        var before = Totals(fx);
        fx.Tap("Open chest button");
        // Saved at once: the opening is only what the player sees.
        Assert.Equal(1f, fx.True(fx.Sl.data.SurpriseChests));
        // Taken one frame after the press, long before the prize appears, so the difference shows
        // that the reward does not wait for the animation.
        var after = Totals(fx);
        // The product counts are joined into text because tuples compare arrays by reference: two
        // snapshots would differ even with equal contents, and the check could not fail.
        Assert.NotEqual((before.Stars, before.Coins, string.Join(",", before.Products)), (after.Stars, after.Coins, string.Join(",", after.Products)));

        var moved = false;
        var flashed = false;
        var at = 0f;
        // Stops 0.05 s, or three frames, short of the full opening, so that a prize due right at
        // the end does not trip the checks inside the loop.
        for (; at < MenuAnimations.ChestOpening - 0.05f; at += MenuFixture.Frame)
        {
            fx.Frames(1);
            // Counts as a rattle once the chest is more than 4 units from zero on X, which
            // supposes that it rests close to zero.
            moved |= MathF.Abs(chest.LocalPosition.X) > 4;
            flashed |= glow.Alpha > 0.5f;
            // While it opens the prize stays out of sight and out of reach.
            Assert.True(prize.Alpha < 0.05f, $"the prize came up {at:0.00} s into the opening");
            Assert.False(fx.Reachable("Prize close button"));
        }
        Assert.True(moved, "the chest never rattled");
        Assert.True(flashed, "the lid never burst open");
        Assert.True(fx.Until(() => fx.Reachable("Prize close button"), 1f), "the prize never came up");
        Assert.True(mm.IsSurprisePanelPriseShowing);
    }

    [Fact]
    public void A_booster_won_from_a_chest_is_kept_for_a_product_an_older_save_has_no_entry_for()
    {
        // A save from before the shop had the crystal breakers and OTS1: its owned products stop at product 2.
        using var fx = new MenuFixture(save: sl =>
        {
            // Three products with ids 0 to 2 and nothing owned; boosters 3 and 4 have no entry
            // until the menu starts.
            sl.data.Products = Enumerable.Range(0, 3).Select(i => new Product(i, 0, 0, 0, 0, sl)).ToArray();
            sl.Set(ref sl.data.SurpriseChests, 60);
        }, seed: 9);
        fx.Ready();
        var mm = fx.Mm;
        // The menu's start grows the products to the shop's items, each with its item's values.
        var items = ShopItems.Catalogue();
        Assert.Equal(items.Length, fx.Sl.data.Products.Length);
        Assert.Equal(items[4].button_use, fx.True(fx.Sl.data.Products[4].button_use));
        fx.Tap("Chest button");
        var won = new Dictionary<int, float>();
        // Ends as soon as both boosters have been won. The seed must bring them before the last
        // chest, because with none left the chest panel closes by itself and its close button,
        // needed below, is gone.
        for (var i = 0; i < 60 && won.Count < 2; i++)
        {
            var before = Totals(fx).Products;
            OpenAndCollect(fx);
            var after = Totals(fx).Products;
            // Keeps the total owned after the latest win and not the size of one prize, since that
            // total is what the file and the shop are compared with.
            foreach (var id in new[] { 3, 4 })
                if (after[id] > before[id]) won[id] = after[id];
            fx.Tap("Prize close button");
        }
        Assert.True(won.Count == 2, "no crystal breakers or OTS1 were won in 60 chests");
        // Kept in the file, with the item's values, and the shop counts them.
        var stored = fx.Stored();
        foreach (var (id, count) in won)
        {
            Assert.Equal(count, stored.Get(stored.data.Products[id].count));
            // The effect comes from the shop's item, so an entry added with a count alone would
            // not pass.
            Assert.Equal(items[id].effect, stored.Get(stored.data.Products[id].effect));
        }
        Assert.True(fx.Until(() => fx.Reachable("Chest close button"), 2f));
        fx.Tap("Chest close button");
        Assert.True(fx.Until(() => fx.State(mm.SurpriseChestPanel!) == "Closed", 1f));
        // The shop is opened by a direct call, and its line for product 4 must show the count won
        // from chests in this same session.
        mm.sp!.OpenShopPanel();
        Assert.Equal("Owned: " + DisplayText.Number(won[4]), mm.sp.How_you_have[4]!.Value);
        Assert.Empty(fx.Problems);
    }

    public enum LastPrize { Collect, Escape }

    /// <summary>
    /// The prize can be left by its close button or by Escape, and both ways have to run the same
    /// clean-up once the count has reached 0.
    /// </summary>
    [Theory]
    [InlineData(LastPrize.Collect)]
    [InlineData(LastPrize.Escape)]
    public void With_the_last_chest_opened_the_menus_chest_button_goes_however_the_prize_is_left(LastPrize leave)
    {
        using var fx = new MenuFixture(save: sl => sl.Set(ref sl.data.SurpriseChests, 1));
        fx.Ready();
        var mm = fx.Mm;
        Assert.True(fx.Reachable("Chest button"));
        fx.Tap("Chest button");
        OpenAndCollect(fx);
        // While the prize shows the button stays behind the panels; the last prize left, it goes.
        if (leave == LastPrize.Collect) fx.Tap("Prize close button");
        else
        {
            fx.Runtime.Input.KeyPress(Key.Escape);
            fx.Frames(1);
        }
        Assert.True(fx.Until(() => fx.State(mm.SurpriseChestPanel!) == "Closed", 1f), "the chest panel stayed open");
        Assert.False(mm.SurpriseChestsButton!.ActiveSelf);
        Assert.False(mm.SurpriseChest!.ActiveSelf);
        Assert.False(fx.Reachable("Chest button"));
        // With no chests the badge is blank and does not read "0".
        Assert.Equal("", mm.Chests_badge_text!.Value);
        // Nothing is under the button's place any more: a tap there opens no chest panel.
        fx.Runtime.Input.Tap(Ui.CentreOf(mm.SurpriseChestsButton));
        fx.Frames(5);
        Assert.Equal("Closed", fx.State(mm.SurpriseChestPanel!));
        Assert.Equal(0f, fx.True(fx.Sl.data.SurpriseChests));
    }

    /// <summary>
    /// Guards the one-chest-at-a-time rule on two levels: repeated taps on the button and direct
    /// calls of OpenChest. Of five chests four must remain.
    /// </summary>
    [Fact]
    public void A_second_press_while_the_prize_shows_opens_no_second_chest()
    {
        using var fx = new MenuFixture(save: sl => sl.Set(ref sl.data.SurpriseChests, 5));
        fx.Ready();
        var mm = fx.Mm;
        fx.Tap("Chest button");
        Assert.True(fx.Until(() => fx.Reachable("Open chest button"), 1f));
        var centre = Ui.CentreOf(fx.Find("Open chest button"));
        // All five taps are queued before a single frame runs, so the first one's effect cannot be
        // relied on to have moved the button out of reach.
        for (var i = 0; i < 5; i++) fx.Runtime.Input.Tap(centre);
        fx.Frames(1);
        // Direct calls go round the button, so the refusal has to come from OpenChest itself.
        mm.OpenChest();
        mm.OpenChest();
        // Half a second passes so that a second opening which started late would still show in the
        // count.
        fx.Frames(30);
        Assert.Equal(4f, fx.True(fx.Sl.data.SurpriseChests));
        Assert.True(mm.IsSurprisePanelPriseShowing);
    }

    [Fact]
    public void With_no_chest_left_the_open_button_closes_the_panel_and_opens_nothing()
    {
        using var fx = new MenuFixture(save: sl => sl.Set(ref sl.data.SurpriseChests, 1));
        fx.Ready();
        var mm = fx.Mm;
        fx.Tap("Chest button");
        OpenAndCollect(fx);
        // Taken after the last prize was credited, so any later change would mean a chest opened
        // from a count of 0.
        var totals = Totals(fx);
        fx.Tap("Prize close button");
        Assert.Equal(Main_menu.CloseWhenNoSurpriseChests, fx.State(mm.SurpriseChestPanel!));
        // Once the prize has gone, only the count stands between a press and a chest.
        Assert.True(fx.Until(() => !mm.IsSurprisePanelPriseShowing, 2f), "the prize panel never reported its closing");
        mm.OpenChest();
        mm.OpenSurpriseChestPanel();
        Assert.Equal(0f, fx.True(fx.Sl.data.SurpriseChests));
        var after = Totals(fx);
        Assert.Equal((totals.Stars, totals.Coins), (after.Stars, after.Coins));
        // Products are compared apart from the tuple because Assert.Equal compares arrays element
        // by element, while a tuple would compare only their references.
        Assert.Equal(totals.Products, after.Products);
        Assert.False(mm.IsSurprisePanelPriseShowing);
        Assert.True(fx.Until(() => fx.State(mm.SurpriseChestPanel!) == "Closed", 1f));
    }

    /// <summary>
    /// The offer needs ten runs. At 9 the text counts 10 - 9 = 1 in the singular and the button is
    /// hidden; 10 and 12 show the same offer, so the count may pass the threshold.
    /// </summary>
    [Theory]
    [InlineData(9f, "Play 1 more run to unlock a gift", false)]
    [InlineData(10f, "Watch a video and get 20 stars and 20 coins!", true)]
    [InlineData(12f, "Watch a video and get 20 stars and 20 coins!", true)]
    public void The_offer_opens_at_ten_runs_and_waits_for_a_video(float runs, string text, bool shown)
    {
        using var fx = new MenuFixture(save: sl => sl.Set(ref sl.data.Trys_for_offer, runs), ads: "none");
        fx.Ready();
        var mm = fx.Mm;
        Assert.Equal(text, mm.Offer_text!.Value);
        Assert.Equal(shown, mm.Offer_button!.GameObject.ActiveSelf);
        fx.Seconds(2);
        Assert.False(mm.Offer_button.Interactable); // no video ever becomes ready
        // Called directly because the button is disabled; without a video the runs must not be
        // spent.
        mm.Accept_offer();
        Assert.Equal(runs, fx.True(fx.Sl.data.Trys_for_offer));
    }

    [Fact]
    public void The_offers_reward_has_its_moment_a_sound_and_both_totals_swelling_with_sparks()
    {
        using var fx = new MenuFixture(save: sl => sl.Set(ref sl.data.Trys_for_offer, 10), ads: "instant");
        fx.Ready();
        var mm = fx.Mm;
        var sounds = new List<string>();
        // Subscribed before the tap so that the reward's sound is not missed.
        fx.Runtime.Sounds.Played += sounds.Add;
        Assert.True(fx.Until(() => fx.Reachable("Offer button"), 1f), "the offer never became usable");
        Assert.False(mm.Burst!.Playing);
        fx.Tap("Offer button");
        // The save starts without stars, so a total of exactly 20 marks the moment the reward has
        // arrived.
        Assert.True(fx.Until(() => fx.True(fx.Sl.data.Stars) == 20f, 1f), "the reward never came");
        Assert.Contains("purchase", sounds);
        Assert.True(mm.Burst.Playing);
        // One more frame lets the animators take up their new state, which sits on the parent of
        // each total's text.
        fx.Frames(1);
        foreach (var total in new[] { mm.Stars!, mm.Coins! })
            Assert.StartsWith("Gain", fx.State(total.Transform.Parent!.GameObject));
    }

    /// <summary>
    /// Tries four presses: two taps in one frame, a call right after it and another three frames
    /// later. Only one video may be shown and only one reward given.
    /// </summary>
    [Fact]
    public void A_finished_video_grants_the_reward_once_however_fast_the_offer_is_pressed()
    {
        using var fx = new MenuFixture(save: sl => sl.Set(ref sl.data.Trys_for_offer, 12), ads: "instant");
        fx.Ready();
        var mm = fx.Mm;
        Assert.True(fx.Until(() => fx.Reachable("Offer button"), 1f), "the offer never became usable");
        var centre = Ui.CentreOf(fx.Find("Offer button"));
        fx.Runtime.Input.Tap(centre);
        fx.Runtime.Input.Tap(centre);
        fx.Frames(1);
        mm.Accept_offer();
        fx.Frames(3);
        mm.Accept_offer();
        fx.Frames(3);
        Assert.Equal(1, ((LocalAdvertising)fx.Runtime.Ads!).ShowCount);
        Assert.Equal(20f, fx.True(fx.Sl.data.Stars));
        Assert.Equal(20f, fx.True(fx.Sl.data.Coins));
        // The run count goes to 0 and not to 12 - 10 = 2: runs beyond the tenth are not carried
        // over, so the text asks for 10 more.
        Assert.Equal(0f, fx.True(fx.Sl.data.Trys_for_offer));
        Assert.False(mm.Offer_button!.GameObject.ActiveSelf);
        Assert.Equal("Play 10 more runs to unlock a gift", mm.Offer_text!.Value);
        Assert.Equal("20", mm.Stars!.Value);
        var stored = fx.Stored();
        Assert.Equal(20f, stored.Get(stored.data.Coins));
        Assert.Equal(0f, stored.Get(stored.data.Trys_for_offer));
    }

    [Fact]
    public void A_skipped_video_grants_nothing_and_offers_it_again()
    {
        using var fx = new MenuFixture(save: sl => sl.Set(ref sl.data.Trys_for_offer, 10), ads: "normal");
        fx.Ready();
        var mm = fx.Mm;
        // With "normal" ads a video becomes ready only after ReadyDelay, so the wait is that delay
        // plus a second.
        Assert.True(fx.Until(() => fx.Reachable("Offer button"), LocalAdvertising.ReadyDelay + 1), "no video became ready");
        fx.Tap("Offer button");
        // The button is disabled from the press on, so the offer cannot be taken again while its
        // video plays.
        Assert.False(mm.Offer_button!.Interactable);
        Assert.True(fx.Until(() => fx.Scene.Find("Ad overlay") is not null, 1f));
        Assert.False(fx.Reachable("Play button")); // the video covers the menu
        fx.Tap("Close");                           // the rewarded video's close button: skipped
        fx.Frames(2);
        Assert.Equal(0f, fx.True(fx.Sl.data.Stars));
        // The ten runs are spent only with the reward, so after a skip the offer stands and its
        // button works again.
        Assert.Equal(10f, fx.True(fx.Sl.data.Trys_for_offer));
        Assert.True(mm.Offer_button.Interactable);
        Assert.Equal("Watch a video and get 20 stars and 20 coins!", mm.Offer_text!.Value);
    }

    [Fact]
    public void Every_prize_shows_on_the_counters_and_the_badge_at_once()
    {
        const int chests = 30;
        using var fx = new MenuFixture(save: sl => sl.Set(ref sl.data.SurpriseChests, chests), seed: 8);
        fx.Ready();
        var mm = fx.Mm;
        Assert.Equal(chests.ToString(CultureInfo.InvariantCulture), mm.Chests_badge_text!.Value);
        fx.Tap("Chest button");
        var sawBigStars = false;
        for (var left = chests - 1; left >= 0; left--)
        {
            OpenAndCollect(fx);
            // Looks for the plural only; a single "big star" does not count, so the seed must
            // bring at least one prize of two or more.
            sawBigStars |= mm.SurpriseChestPanelPriseText!.Value.EndsWith("big stars", StringComparison.Ordinal);
            // The texts are compared while the prize is still showing; counters refreshed only on
            // its closing would fail.
            Assert.Equal(DisplayText.Number(fx.True(fx.Sl.data.Stars)), mm.Stars!.Value);
            Assert.Equal(DisplayText.Number(fx.True(fx.Sl.data.Coins)), mm.Coins!.Value);
            Assert.Equal(left.ToString(CultureInfo.InvariantCulture), mm.Chests_badge_text.Value);
            fx.Tap("Prize close button");
        }
        Assert.True(sawBigStars, "no big-star prize in the draws");
    }

    [Fact]
    public void An_achievement_reached_through_a_prize_is_awarded_at_once()
    {
        using var fx = new MenuFixture(save: sl =>
        {
            // One star short of the threshold, so the first prize of stars or big stars reaches it
            // whatever its amount.
            sl.Set(ref sl.data.Stars, GameServiceCatalog.StarKeeperStars - 1);
            sl.Set(ref sl.data.SurpriseChests, 40);
        }, gameService: "signed-in", seed: 6);
        fx.Ready();
        var mm = fx.Mm;
        var service = (LocalGameService)fx.Runtime.GameService!;
        var id = GameServiceCatalog.Achievements[0].Id;
        Assert.Null(service.Profile.UnlockOf(id));
        fx.Tap("Chest button");
        while (fx.True(fx.Sl.data.Stars) < GameServiceCatalog.StarKeeperStars && fx.True(fx.Sl.data.SurpriseChests) > 0)
        {
            OpenAndCollect(fx);
            // Leaves before the prize is closed, because the checks below require the award to
            // come while the prize is still on screen.
            if (fx.True(fx.Sl.data.Stars) >= GameServiceCatalog.StarKeeperStars) break;
            fx.Tap("Prize close button");
        }
        Assert.True(fx.True(fx.Sl.data.Stars) >= GameServiceCatalog.StarKeeperStars, "no prize of stars in 40 chests");
        // The prize is still showing: the award came with it.
        Assert.True(mm.IsSurprisePanelPriseShowing);
        Assert.NotNull(service.Profile.UnlockOf(id));
        var stored = fx.Stored();
        // The award is marked in the save file as well as in the service's profile: state 1 on the
        // entry with the same index.
        Assert.Equal(1f, stored.Get(stored.data.Achivements[0].state));
    }

    [Theory]
    [InlineData("normal")]  // skipped with the video's close button
    [InlineData("fail")]
    public void After_a_skipped_or_failed_video_pressing_the_offer_plays_a_new_one(string ads)
    {
        using var fx = new MenuFixture(save: sl => sl.Set(ref sl.data.Trys_for_offer, 10), ads: ads);
        fx.Ready();
        var service = (LocalAdvertising)fx.Runtime.Ads!;
        for (var video = 1; video <= 2; video++)
        {
            // Waits for the button and for the service's next video, since the second round can
            // start only when both are ready again.
            Assert.True(fx.Until(() => fx.Reachable("Offer button") && service.IsReady(Main_menu.RewardedPlacement), LocalAdvertising.ReadyDelay + 1),
                $"the offer was not usable for video {video}");
            fx.Tap("Offer button");
            fx.Frames(2);
            // A failed video counts as shown too, so the count equals the round's number in both
            // cases.
            Assert.Equal(video, service.ShowCount);
            // Only the "normal" service puts up an overlay that has to be closed; a failing video
            // ends without the player's help.
            if (ads == "normal")
            {
                Assert.True(fx.Until(() => fx.Scene.Find("Ad overlay") is not null, 1f));
                fx.Tap("Close");
            }
            fx.Frames(2);
        }
        // After two videos without a finish there is still no reward, and the ten runs remain for
        // another try.
        Assert.Equal(0f, fx.True(fx.Sl.data.Stars));
        Assert.Equal(10f, fx.True(fx.Sl.data.Trys_for_offer));
    }
}
