/*
 * Exercises the shop on the real menu scene, from building the slots to paying, delivering goods
 * and showing texts. ShopRun.Start takes a callback that prepares the save before the menu reads
 * it; changes to Items_ come after Start and before Open, because opening fills the slots from
 * them. One index serves as product id, slot number and catalogue position. TapBuy presses the
 * visible button, while Sp.Buy calls the purchase directly, which shows that the rules hold even
 * when the button is off. Stored amounts are written with Set and read back through True.
 */
using System.Numerics;
using FormDash.Engine;

namespace FormDash.Game.Tests;

/// <summary>The shop panel of the real menu scene: the slots, the Buy button's rules, payment, goods, the info
/// view, the counters' pulse and the notification dot, on saves made for each case.</summary>
public class ShopPanelTests
{
    [Fact]
    public void Opening_the_shop_builds_a_slot_per_item_250_units_apart_and_clears_the_dot()
    {
        using var shop = ShopRun.Start();
        var dot = shop.Sp.Notifycation!.GetComponent<Animator>()!;
        // A first launch grew the owned products to the shop's items: news in the shop. The slots were made while
        // the menu came out from under its front panel, and wait hidden.
        Assert.True(dot.GetBool("Show"));
        Assert.Equal(ShopItems.Catalogue().Length, shop.Sp.items.Length);
        // Slot 0 is skipped because it is the template that the others are copied from.
        Assert.All(shop.Sp.items.Skip(1), slot => Assert.False(slot!.ActiveSelf));

        shop.Open();

        var n = ShopItems.Catalogue().Length;
        Assert.Equal(n, shop.Sp.items.Length);
        var first = shop.Slot(0).Transform.LocalPosition;
        for (var i = 0; i < n; i++)
        {
            var slot = shop.Slot(i);
            Assert.True(slot.ActiveSelf);
            // Slots go downwards, so y falls by 250 each time: slot 3 lies 750 below slot 0.
            Assert.Equal(first + new Vector3(0, -250 * i, 0), slot.Transform.LocalPosition);
            Assert.Equal(Vector3.One, slot.Transform.LocalScale);
            // Sharing one parent lets the list scroll its slots together, and makes the local
            // positions comparable.
            Assert.Same(slot.Transform.Parent, shop.Slot(0).Transform.Parent);
            Assert.Equal(shop.Sp.Product_titles[i], shop.Sp.titles[i]!.Value);
        }
        // The list is as tall as its slots, and scrolls to the last one.
        var view = shop.Sp.Slots_view!;
        // The margin counts twice, once for each end of the list; ten slots would make 2500 plus
        // two margins.
        Assert.Equal(n * 250 + 2 * shop.Sp.List_margin, view.ContentHeight);
        Assert.True(view.MaxOffset > 0);
        Assert.False(dot.GetBool("Show"));
        Assert.Empty(shop.Run.Problems);
    }

    /// <summary>Slots made ahead over the menu's first frames are copies of an empty slot 0, those made at an
    /// opening right after the start copies of filled ones: once the shop is open, both show the same.</summary>
    [Fact]
    public void Slots_made_ahead_show_what_slots_made_at_the_first_opening_show()
    {
        // The two lists are compared line by line, so a difference in any object of any slot fails
        // with its path.
        Assert.Equal(Opened(early: true), Opened(early: false));

        static List<string> Opened(bool early)
        {
            // The balances and owned products make the slots differ in texts, colours and buttons,
            // so a leftover from copying a filled slot would show.
            using var menu = new MenuFixture(save: sl =>
            {
                sl.Set(ref sl.data.Stars, 160);
                sl.Set(ref sl.data.Coins, 75);
                ShopRun.Own(sl, 5, 2);
                ShopRun.Own(sl, 8, 1);
            }, start: false);
            menu.Runtime.Start(MenuScene.Index);
            menu.Frames(1);
            var sp = menu.Scene.FindComponent<ShopPanel>()!;
            // After one frame slot 0 alone exists, which proves that the opening below has to make
            // the rest. In the other branch Ready lets them all be made beforehand.
            if (early) Assert.Single(sp.items);
            else
            {
                menu.Ready();
                Assert.Equal(ShopItems.Catalogue().Length, sp.items.Length);
            }
            sp.OpenShopPanel();
            menu.Frames(1);
            var lines = new List<string>();
            foreach (var slot in sp.items) Describe(slot!, "", lines);
            Assert.Equal(0, menu.Log.ExceptionCount);
            return lines;
        }

        // Writes an object and then its children in order, with what a player could notice: active
        // state, place, scale, text, colour and whether a button can be pressed.
        static void Describe(SceneObject obj, string path, List<string> lines)
        {
            path += "/" + obj.Name;
            var line = $"{path} {obj.ActiveSelf} {obj.Transform.LocalPosition} {obj.Transform.LocalScale}";
            if (obj.GetComponent<Text>() is { } text) line += $" '{text.Value}'";
            if (obj.GetComponent<Image>() is { } image) line += $" {image.Color}";
            if (obj.GetComponent<Button>() is { } button) line += $" {button.Interactable}";
            lines.Add(line);
            foreach (var child in obj.Transform.Children) Describe(child.GameObject, path, lines);
        }
    }

    [Fact]
    public void The_wheel_and_a_drag_scroll_the_list_and_a_drag_presses_no_button()
    {
        using var shop = ShopRun.Start(sl => sl.Set(ref sl.data.Coins, 1000));
        shop.Open();
        var view = shop.Sp.Slots_view!;
        var centre = Ui.CentreOf(view.GameObject);
        // A wheel movement of -500 moves the list forward by 500.
        shop.Run.Runtime.Input.Scroll(centre, -500);
        shop.Run.Frames(1);
        Assert.Equal(500, view.Offset);

        // Looked up after the scroll, because the button has moved with the list.
        var buy = Ui.CentreOf(shop.Buy(3).GameObject);
        var input = shop.Run.Runtime.Input;
        input.PointerDown(buy);
        // Dragging up by 200 adds to the scroll, 500 + 200 = 700. The pointer goes down on Buy, so
        // without the drag rule the release could count as a press.
        input.PointerMove(buy + new Vector2(0, 200));
        input.PointerUp(buy + new Vector2(0, 200));
        shop.Run.Frames(1);
        Assert.Equal(700, view.Offset);
        Assert.Equal(0, shop.Count(3));
        Assert.Equal(1000, shop.True(shop.D.Coins));
    }

    /// <summary>
    /// CoinPrice holds the price whichever currency the item uses, so this also serves items paid
    /// in stars.
    /// </summary>
    private static float PriceOf(int id) => ShopItems.Catalogue()[id].CoinPrice;

    [Theory]
    [InlineData(0, true)]
    [InlineData(-1, false)]
    public void Coins_equal_to_the_price_buy_and_one_short_pulses_the_counter(float short_, bool bought)
    {
        var price = PriceOf(0);
        using var shop = ShopRun.Start(sl => sl.Set(ref sl.data.Coins, price + short_));
        var sounds = new List<string>();
        // Attached before the purchase so that its sound is caught.
        shop.Run.Runtime.Sounds.Played += sounds.Add;
        shop.Open();
        Assert.Equal(price, shop.True(shop.Sp.price[0]));

        shop.TapBuy(0);
        shop.Run.Frames(1);

        // With the exact price the balance ends at 0; one short, it stays at price - 1 and nothing
        // is added or saved.
        Assert.Equal(bought ? 0 : price + short_, shop.True(shop.D.Coins));
        Assert.Equal(bought ? 1 : 0, shop.Count(0));
        Assert.Equal(bought ? 1 : 0, shop.SavedCount(0));
        Assert.Equal(bought ? "Owned: 1" : "None owned", shop.Have(0));
        Assert.Equal(bought, sounds.Contains("purchase"));
        // The animator sits on the counter's parent, not on the text that shows the number.
        var pill = shop.Mm.Coins!.Transform.Parent!.GameObject.GetComponent<Animator>()!;
        Assert.Equal(!bought, pill.State == "Size");
        // The counter is written in the invariant culture, so the expected text must not depend on
        // the machine's settings.
        Assert.Equal(shop.True(shop.D.Coins).ToString(System.Globalization.CultureInfo.InvariantCulture), shop.Mm.Coins.Value);
    }

    [Fact]
    public void Stars_short_of_a_star_price_pulse_the_star_counter()
    {
        var price = PriceOf(1); // Catchers, in stars
        // One star short, the smallest shortage that must be refused.
        using var shop = ShopRun.Start(sl => sl.Set(ref sl.data.Stars, price - 1));
        shop.Open();
        shop.TapBuy(1);
        shop.Run.Frames(1);
        Assert.Equal(0, shop.Count(1));
        Assert.Equal(price - 1, shop.True(shop.D.Stars));
        Assert.Equal("Size", shop.Mm.Stars!.Transform.Parent!.GameObject.GetComponent<Animator>()!.State);
    }

    /// <summary>
    /// Equality unlocks: 50 of 50 is on, 49 is off. A threshold of 1 checks the singular "star". A
    /// threshold of 0 prints no unlock line, yet a balance of -5 is still below it and turns the
    /// button off.
    /// </summary>
    public static TheoryData<float, float, string, bool> Thresholds() => new()
    {
        { 50, 50, "None owned", true },
        { 50, 49, "Unlocks at 50 stars\nNone owned", false },
        { 1, 0, "Unlocks at 1 star\nNone owned", false },
        { 0, -5, "None owned", false },
    };

    [Theory]
    [MemberData(nameof(Thresholds))]
    public void The_star_threshold_turns_the_buy_button_off_below_it(float threshold, float stars, string line, bool on)
    {
        using var shop = ShopRun.Start(sl =>
        {
            sl.Set(ref sl.data.Stars, stars);
            sl.Set(ref sl.data.Coins, 1000);
        });
        // Set before Open, since the slot's line and button are worked out from the threshold when
        // the shop opens.
        shop.Sl.Set(ref shop.Sp.Items_[2].StarPrice, threshold);
        shop.Open();
        Assert.Equal(line, shop.Have(2));
        Assert.Equal(on, shop.Buy(2).Interactable);

        // A press anyway (or a call) buys nothing below the threshold.
        shop.Sp.Buy(2);
        // The coins are ample, as the unlocked case shows by buying one, so the threshold alone
        // decides the others.
        Assert.Equal(on ? 1 : 0, shop.Count(2));
    }

    [Fact]
    public void A_bundle_adds_one_to_itself_and_its_amounts_to_the_products_it_lists()
    {
        using var shop = ShopRun.Start(sl =>
        {
            sl.Set(ref sl.data.Coins, 500);
            ShopRun.Own(sl, 0, 1);
        });
        var bundle = shop.Sp.Items_[5];
        Assert.Equal(ItemTypes.Bundle, shop.True(bundle.ItemType));
        // Each place in the array is a product id: two of product 0, none of product 1 and one of
        // product 2.
        bundle.Purchase = [shop.Sl.ReturnValue(2), shop.Sl.ReturnValue(0), shop.Sl.ReturnValue(1)];
        shop.Open();
        shop.TapBuy(5);

        // Product 0 had one and gains two, which makes 3; product 2 gains one; the bundle counts
        // itself once at index 5.
        Assert.Equal([3f, 0, 1, 0, 0, 1], Enumerable.Range(0, 6).Select(shop.Count).ToArray());
        Assert.Equal("Bought", shop.Have(5));
        Assert.Equal("Owned: 3", shop.Have(0));
        Assert.Equal(500 - PriceOf(5), shop.True(shop.D.Coins));
        shop.TapBuy(5);
        // A bundle's own count is the number of purchases, and its line reads differently for one
        // and for several.
        Assert.Equal("Bought 2 times", shop.Have(5));
    }

    [Fact]
    public void A_one_time_item_is_bought_once()
    {
        using var shop = ShopRun.Start(sl => sl.Set(ref sl.data.Coins, 1000));
        // Found by its type, so the test does not depend on where the catalogue places such an
        // item.
        var set = Array.FindIndex(shop.Sp.Items_, i => shop.True(i.ItemType) == ItemTypes.OneTime);
        shop.Open();
        Assert.Equal("Not bought yet", shop.Have(set));
        shop.TapBuy(set);
        var price = shop.True(shop.Sp.price[set]);
        Assert.Equal(1, shop.Count(set));
        Assert.Equal("Already bought", shop.Have(set));
        Assert.False(shop.Buy(set).Interactable);

        // Direct calls go past the disabled button, so the purchase itself has to check that the
        // item is already owned.
        shop.Sp.Buy(set);
        shop.Sp.Buy(set);
        Assert.Equal(1, shop.Count(set));
        Assert.Equal(1000 - price, shop.True(shop.D.Coins));
    }

    [Fact]
    public void Presses_of_buy_faster_than_the_panel_animates_each_buy_once_while_the_coins_last()
    {
        var price = PriceOf(0);
        // Enough for three purchases with 5 coins over, so the last two of the five taps must be
        // refused.
        using var shop = ShopRun.Start(sl => sl.Set(ref sl.data.Coins, 3 * price + 5));
        shop.Open();
        var centre = Ui.CentreOf(shop.Buy(0).GameObject);
        // All five taps are queued before a single frame, which rules out any help from the
        // panel's animation between them.
        for (var i = 0; i < 5; i++) shop.Run.Runtime.Input.Tap(centre);
        shop.Run.Frames(1);
        Assert.Equal(3, shop.Count(0));
        Assert.Equal(5, shop.True(shop.D.Coins));
        Assert.Equal(3, shop.SavedCount(0));
    }

    [Fact]
    public void An_item_of_no_known_kind_is_refused_before_anything_is_taken_and_logged()
    {
        using var shop = ShopRun.Start(sl => sl.Set(ref sl.data.Coins, 100));
        shop.Sl.Set(ref shop.Sp.Items_[0].ItemType, 7);
        shop.Open();
        // Read after opening, so that the comparison covers the refused purchase and nothing the
        // shop saved earlier.
        var saved = File.ReadAllText(Path.Combine(shop.Run.Folder, "Data.json"));
        shop.TapBuy(0);
        Assert.Equal(100, shop.True(shop.D.Coins));
        Assert.Equal(0, shop.Count(0));
        // An unchanged file shows that the refusal came before any saving, not that a payment was
        // made and undone.
        Assert.Equal(saved, File.ReadAllText(Path.Combine(shop.Run.Folder, "Data.json")));
        Assert.Contains(shop.Run.Lines, l => l.Contains("item type 7", StringComparison.Ordinal));
    }

    [Fact]
    public void An_item_of_another_currency_shows_its_slot_and_cannot_be_bought()
    {
        using var shop = ShopRun.Start(sl => sl.Set(ref sl.data.Coins, 100));
        // An unknown currency must not cost the item its slot; it blocks the payment alone.
        shop.Sl.Set(ref shop.Sp.Items_[0].PriceType, 5);
        shop.Open();
        Assert.True(shop.Slot(0).ActiveSelf);
        shop.TapBuy(0);
        Assert.Equal(0, shop.Count(0));
        Assert.Equal(100, shop.True(shop.D.Coins));
    }

    public static TheoryData<int, int, float[], string[]> CraftedSaves()
    {
        var n = ShopItems.Catalogue().Length;
        return new()
        {
            // Shorter than the catalogue: grown, the new entries at 0.
            { 5, n, [0, 2, 0, 0, 0], ["None owned", "Owned: 2", "None owned"] },
            // Longer: the entries beyond the shop are kept and get no slot; a count below 0 starts at 0.
            { n + 5, n, [1000, 0, 0, -3, 0], ["Owned: 1000", "None owned", "None owned"] },
        };
    }

    [Theory]
    [MemberData(nameof(CraftedSaves))]
    public void Crafted_saves_with_short_long_or_odd_products_show_a_slot_per_item(int length, int slots, float[] counts, string[] lines)
    {
        using var shop = ShopRun.Start(sl =>
        {
            // Places past the end of counts get 0, so a long save needs just its odd values
            // listed.
            sl.data.Products = Enumerable.Range(0, length).Select(i => new Product(i, 0, i < counts.Length ? counts[i] : 0, 0, 1, sl)).ToArray();
            // A one-time item owned twice.
            if (length > 8) sl.Set(ref sl.data.Products[8].count, 2);
        });
        // A short save grows to the catalogue's length, while a long one keeps its extra entries:
        // 5 becomes n, and n + 5 stays.
        Assert.Equal(Math.Max(length, ShopItems.Catalogue().Length), shop.D.Products.Length);
        shop.Open();
        // Hidden or missing slots do not count, so the extra products of a long save must not
        // appear here.
        Assert.Equal(slots, shop.Sp.items.Count(s => s is { ActiveSelf: true }));
        // Items 0, 1 and 3: consumables without a star threshold.
        Assert.Equal(lines, new[] { 0, 1, 3 }.Select(shop.Have).ToArray());
        // Only the long save carries the one-time item owned twice; the short one gets entry 8 at
        // 0 when it grows.
        if (length > 8)
        {
            // A count above 1 has to read as bought, so the rule cannot be a comparison with
            // exactly 1.
            Assert.Equal("Already bought", shop.Have(8));
            Assert.False(shop.Buy(8).Interactable);
        }
        Assert.Equal(0, shop.Run.Log.ExceptionCount);
    }

    [Fact]
    public void The_info_view_shows_the_items_info_and_escape_closes_it_before_the_shop()
    {
        using var shop = ShopRun.Start();
        shop.Open();
        shop.Run.Tap(shop.Slot(3).Transform.Find("Info")!.GameObject);
        // Gives the fade time to finish; the alpha is then compared with 0.99 and 0.01 rather than
        // with exact ends.
        shop.Run.Seconds(0.4f);
        var view = shop.Sp.Shop_Panel!.Transform.Find("Info view")!.GameObject.GetComponent<CanvasGroup>()!;
        Assert.True(view.Alpha > 0.99f);
        Assert.Equal(ShopItems.Catalogue()[3].Info, shop.Sp.infotext!.Value);

        shop.Run.Key(Key.Escape);
        shop.Run.Seconds(0.4f);
        Assert.True(view.Alpha < 0.01f);
        // One Escape closes one layer: the info view is gone while the shop behind it is still
        // fully shown.
        Assert.True(shop.Sp.Shop_Panel.GetComponent<CanvasGroup>()!.Alpha > 0.99f);

        shop.Run.Key(Key.Escape);
        shop.Run.Seconds(0.4f);
        Assert.True(shop.Sp.Shop_Panel.GetComponent<CanvasGroup>()!.Alpha < 0.01f);
    }

    [Fact]
    public void The_shop_reads_in_the_chosen_language()
    {
        // The language is in place before the menu starts, so the slots are filled in it from the
        // beginning.
        using var shop = ShopRun.Start(language: "Russian");
        shop.Open();
        Assert.Equal("Магазин", shop.Sp.Panel_title!.Value);
        Assert.Equal("COTTAW3: сквозь 3", shop.Sp.titles[0]!.Value);
        Assert.Equal("Купить", shop.Buy(0).GameObject.GetComponentInChildren<Text>()!.Value);
        Assert.StartsWith("Убирает стены", shop.Sp.Items_[0].Info, StringComparison.Ordinal);
        Assert.Equal("Нет в наличии", shop.Have(0));
    }

    [Fact]
    public void A_change_of_language_in_the_menu_reaches_the_shops_titles_infos_and_buttons()
    {
        using var shop = ShopRun.Start();
        shop.Open();
        Assert.Equal("Buy", shop.Buy(0).GameObject.GetComponentInChildren<Text>()!.Value);
        // The shop is closed first because the language button belongs to the menu behind it.
        shop.Run.Key(Key.Escape);
        shop.Run.Seconds(0.4f);

        shop.Run.Tap("Language button"); // English to Russian
        shop.Open();
        Assert.Equal("COTTAW3: сквозь 3", shop.Sp.titles[0]!.Value);
        // A slot far down the list is checked too, since each one carries its own copy of the
        // button's text.
        Assert.Equal("Купить", shop.Buy(14).GameObject.GetComponentInChildren<Text>()!.Value);
        Assert.Equal("Магазин", shop.Sp.Panel_title!.Value);
        // Opened by a direct call, which needs no scrolling and no tap on the slot.
        shop.Sp.OpenInfo(1);
        Assert.StartsWith("Золотое поле", shop.Sp.infotext!.Value, StringComparison.Ordinal);
    }

    [Fact]
    public void A_price_out_of_reach_shows_in_the_warning_colour_while_buy_keeps_its_rule()
    {
        var coinItem = 0; // COTTAW3, in coins
        var starItem = 1; // Catchers, in stars
        using var shop = ShopRun.Start(sl =>
        {
            sl.Set(ref sl.data.Coins, PriceOf(coinItem));
            // One star short, while the coins above match their price exactly, so both sides of
            // the limit are covered.
            sl.Set(ref sl.data.Stars, PriceOf(starItem) - 1);
        });
        shop.Open();
        // A function rather than a stored value, so the call after the purchase reads the new
        // colour.
        Color PriceColour(int i) => shop.Sp.prices[i]!.Color;
        Assert.Equal(shop.Sp.Price_color, PriceColour(coinItem)); // exactly the price: in reach
        Assert.Equal(shop.Sp.Price_short_color, PriceColour(starItem));
        Assert.NotEqual(shop.Sp.Price_color, shop.Sp.Price_short_color);
        Assert.True(shop.Buy(starItem).Interactable); // the threshold decides Buy, not the balance
        shop.TapBuy(starItem);
        Assert.Equal(0f, shop.Count(starItem)); // too few stars: nothing bought
        shop.TapBuy(coinItem);
        Assert.Equal(1f, shop.Count(coinItem));
        // The purchase took the whole balance, so the same slot must be recoloured without
        // reopening the shop.
        Assert.Equal(shop.Sp.Price_short_color, PriceColour(coinItem)); // the coins are spent: out of reach now
    }

    [Theory]
    [InlineData("English")]
    [InlineData("Russian")]
    [InlineData("German")]
    public void The_info_view_shows_the_items_title_and_info_in_the_chosen_language(string language)
    {
        using var shop = ShopRun.Start(language: language);
        shop.Open();
        var item = 5; // a bundle
        // Scrolls five slot steps down so that the item is in view; the tap lands on a place on
        // the screen.
        shop.Sp.Slots_view!.Offset = item * ShopPanel.SlotStep;
        shop.Run.Tap(shop.Slot(item).Transform.Find("Info")!.GameObject);
        shop.Run.Seconds(0.4f);
        // The expected words come from the loaded language's own table, so one test body serves
        // all three languages.
        var texts = shop.Mm.languages.Texts;
        Assert.Equal(texts.Products[item].Title, shop.Sp.Info_title!.Value);
        Assert.Equal(texts.Products[item].Info, shop.Sp.infotext!.Value);
        Assert.Equal(shop.Sp.Product_titles[item], shop.Sp.titles[item]!.Value);
    }
}
