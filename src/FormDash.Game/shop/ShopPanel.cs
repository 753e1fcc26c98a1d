using System.Collections;
using System.Globalization;
using System.Numerics;
using FormDash.Engine;

namespace FormDash.Game;

/// <summary>The shop panel of the menu: one slot per shop item with its title, price and currency, the star
/// threshold and how many the player owns, a Buy button that pays in coins or stars and adds to the owned counts,
/// and an info view. Slot 0 is in the scene; further slots are copies, each 250 units below the one before, in a
/// list that scrolls. The menu start keys the items (<see cref="Load"/>) and refreshes the slot data
/// (<see cref="Assignment"/>); the shop's notification dot marks new items until the shop is opened.
/// <para>After <see cref="Load"/> every number of every item, and every entry of <see cref="price"/>, is an offset
/// value of the progress store's base.</para></summary>
public class ShopPanel : Component
{
    /// <summary>Distance between two slots, top to top.</summary>
    public const float SlotStep = 250f;

    /// <summary>The menu controller; without it the operations skip every step that needs it.</summary>
    public Main_menu? MM;

    /// <summary>The panel; its animator has the triggers "Open", "Close", "Info open" and "Info close".</summary>
    public SceneObject? Shop_Panel;

    /// <summary>The slots: slot 0 is in the scene, the others are made as copies.</summary>
    public SceneObject?[] items = [];

    /// <summary>Per slot: the texts of its children "Price", "Title" and "You have".</summary>
    public Text?[] prices = [], titles = [], How_you_have = [];

    /// <summary>The shop items; an item's index is its product id.</summary>
    public Item[] Items_ = [];

    /// <summary>Per item: the title and the info text, filled by <see cref="Assignment"/>.</summary>
    public string[] Product_titles = [], info = [];

    /// <summary>The text of the info view.</summary>
    public Text? infotext;

    /// <summary>The info view's title: the title of the item whose info it shows.</summary>
    public Text? Info_title;

    /// <summary>A slot's price in the colour of its kind, or in the warning colour while the player holds less
    /// than the price in its currency, with a line saying how much is missing and its Buy button dimmed (it stays
    /// pressable as the threshold and ownership leave it: a purchase out of reach pulses the counter). A one-time
    /// item already bought reads "Owned" in the owned colour in place of its price.</summary>
    public Color Price_color = Ui.Gold, Price_short_color = Ui.Danger, Owned_color = Ui.Good;

    /// <summary>The Buy button's colour, and its look while the price is out of reach.</summary>
    public Color Buy_color = Ui.Good, Buy_short_color = Color.Hex("56617A");

    /// <summary>Per item: the price as an offset value, filled by <see cref="Assignment"/>.</summary>
    public float[] price = [];

    /// <summary>The shop's notification dot; its animator bool "Show" marks news in the shop.</summary>
    public SceneObject? Notifycation;

    /// <summary>The list that holds the slots; its content grows with the number of slots shown.</summary>
    public ScrollView? Slots_view;

    /// <summary>The panel's title and the info view's close label, written in the chosen language.</summary>
    public Text? Panel_title, Info_close_label;

    /// <summary>The panel's line that purchases cannot be saved, shown once a save of a purchase has failed.</summary>
    public Text? Not_saved_text;

    /// <summary>Space above the first slot and below the last one in the list.</summary>
    public float List_margin = 16f;

    /// <summary>The base the item numbers were last keyed with.</summary>
    private float prevstartcount;

    private Action[] _buyActions = [];
    private Action[] _infoActions = [];

    /// <summary>Keys every number of every item to the current base (the first call turns the scene's true values
    /// into offset values; a second call with the same base changes nothing).</summary>
    public void Load()
    {
        if (MM is null) return;
        var sl = MM.sl;
        var s = sl.data.startCount;
        foreach (var item in Items_)
        {
            if (item is null) continue;
            sl.SetValWithStC(ref item.ItemType, prevstartcount);
            sl.SetValWithStC(ref item.PriceType, prevstartcount);
            item.Purchase ??= [];
            sl.SetValWithStC(ref item.Purchase, prevstartcount);
            sl.SetValWithStC(ref item.StarPrice, prevstartcount);
            sl.SetValWithStC(ref item.CoinPrice, prevstartcount);
            sl.SetValWithStC(ref item.button_use, prevstartcount);
            sl.SetValWithStC(ref item.effect, prevstartcount);
        }
        prevstartcount = s;
    }

    /// <summary>Fills the per-item titles, infos and prices from the items; a title of the chosen language, where it
    /// has one, stands for the item's own.</summary>
    public void Assignment()
    {
        var n = Items_.Length;
        info = new string[n];
        Product_titles = new string[n];
        price = new float[n];
        var texts = Texts;
        var language = texts.Products;
        for (var i = 0; i < n; i++)
        {
            var item = Items_[i];
            info[i] = item?.Info ?? "";
            var title = i < language.Length ? language[i]?.Title : null;
            Product_titles[i] = string.IsNullOrWhiteSpace(title) ? item?.Title ?? "" : title;
            price[i] = item?.CoinPrice ?? 0;
        }
        if (Panel_title is not null) Panel_title.Value = texts.Shop_panel_title;
        if (Info_close_label is not null) Info_close_label.Value = texts.Shop_panel_info_close_button;
        if (Not_saved_text is not null) Not_saved_text.Value = texts.Shop_panel_not_saved_text;
    }

    /// <summary>Builds or refreshes the slots: every slot hidden, then one shown per item the player has an owned
    /// entry for, with its title, price, currency, threshold, ownership and buttons.</summary>
    public void Items_Instantiate()
    {
        foreach (var slot in items) slot?.SetActive(false);
        if (MM is null) return;
        var sl = MM.sl;
        var d = sl.data;
        if (MM.Coins is not null) MM.Coins.Value = DisplayText.Number(sl.Get(d.Coins));
        var texts = Texts;
        var buyLabel = texts.Shop_panel_buy_button;
        var products = d.Products ?? [];
        var shown = 0;
        for (var i = 0; i < products.Length && i < price.Length && i < Items_.Length; i++)
        {
            var slot = Slot(i);
            if (slot is null) break;
            var item = Items_[i];
            var priceType = sl.Get(item.PriceType);
            var itemType = sl.Get(item.ItemType);
            var c = products[i] is { } owned ? sl.Get(owned.count) : 0;
            var bought = itemType == ItemTypes.OneTime && c > 0;
            var cost = sl.Get(price[i]);
            var balance = priceType == 0 ? sl.Get(d.Coins) : priceType == 1 ? sl.Get(d.Stars) : float.PositiveInfinity;
            var missing = !bought && cost > balance && float.IsFinite(balance) ? cost - balance : 0;
            if (prices[i] is { } p)
            {
                p.Value = bought ? texts.Shop_panel_owned_text : DisplayText.Number(cost);
                p.Color = bought ? Owned_color : cost > balance ? Price_short_color : Price_color;
            }
            if (titles[i] is { } t) t.Value = i < Product_titles.Length ? Product_titles[i] : item.Title;

            var coin = slot.Transform.Find("Coin image")?.GameObject;
            var star = slot.Transform.Find("Star image")?.GameObject;
            if (bought) { coin?.SetActive(false); star?.SetActive(false); }
            else if (priceType == 0) { coin?.SetActive(true); star?.SetActive(false); }
            else if (priceType == 1) { star?.SetActive(true); coin?.SetActive(false); }

            slot.GetComponent<BoosterIcon>()?.ShowItem(i, itemType, sl.Get(item.effect));
            var buy = slot.Transform.Find("Buy")?.GameObject.GetComponent<Button>();
            var threshold = sl.Get(item.StarPrice);
            string line;
            if (threshold > sl.Get(d.Stars))
            {
                line = threshold > 0
                    ? texts.Fill(texts.Shop_panel_star_price_text, DisplayText.Number(threshold), threshold > 1 ? texts.stars : texts.star)
                    : "";
                if (buy is not null) buy.Interactable = false;
            }
            else
            {
                line = "";
                if (buy is not null) buy.Interactable = !bought;
            }
            // Out of reach: the words under the price say how much is missing, and Buy looks out of reach.
            if (slot.Transform.Find("Short")?.GameObject.GetComponent<Text>() is { } shortLine)
                shortLine.Value = missing > 0 && threshold <= sl.Get(d.Stars)
                    ? texts.Fill(priceType == 0 ? texts.Coins_short_text : texts.Stars_short_text, DisplayText.Number(missing))
                    : "";
            if (buy?.GetComponent<Image>() is { } buyLook) buyLook.Color = missing > 0 ? Buy_short_color : Buy_color;
            var ownership = itemType switch
            {
                // {0} is " - " and the count, as a bundle's line always had it; {1} the count alone, for a
                // language whose line counts the purchases in words.
                ItemTypes.Bundle => c == 0
                    ? texts.Shop_panel_item_type_1_not_bought_text
                    : texts.Fill(texts.Shop_panel_item_type_1_have_text, " - " + DisplayText.Number(c), DisplayText.Number(c)),
                ItemTypes.OneTime => c == 0
                    ? texts.Shop_panel_item_type_1_not_bought_text
                    : texts.Shop_panel_item_type_3_already_bought_text,
                _ => c == 0
                    ? texts.Shop_panel_item_type_2_not_bought_text
                    : texts.Fill(texts.Shop_panel_item_type_2_have_text, DisplayText.Number(c)),
            };
            // The threshold and the ownership on lines of their own.
            if (How_you_have[i] is { } have) have.Value = line.Length > 0 ? line + "\n" + ownership : ownership;

            if (buy is not null)
            {
                if (buy.GameObject.GetComponentInChildren<Text>() is { } label) label.Value = buyLabel;
                buy.OnClick.RemoveAllListeners();
                buy.OnClick.AddListener(BuyAction(i));
            }
            if (slot.Transform.Find("Info")?.GameObject.GetComponent<Button>() is { } infoButton)
            {
                infoButton.OnClick.RemoveAllListeners();
                infoButton.OnClick.AddListener(InfoAction(i));
            }
            slot.SetActive(true);
            shown = i + 1;
        }
        FitList(shown);
    }

    /// <summary>Makes the slots ahead of the shop's first opening, one a frame from the next frame on, so that
    /// opening the shop only fills them (copying a slot with its pictures is the costly part). A slot made here
    /// stays hidden until <see cref="Items_Instantiate"/> fills and shows it, and one still missing when the shop
    /// opens is made there as before.</summary>
    public IEnumerator MakeSlotsAhead()
    {
        for (var i = 1; i < SlotsWanted; i++)
        {
            yield return null;
            if (i >= SlotsWanted) yield break;
            if (i < items.Length && items[i] is not null) continue;
            if (Slot(i) is not { } made) yield break;
            made.SetActive(false);
        }
    }

    /// <summary>Whether a slot that the shop shows has not been made yet.</summary>
    internal bool SlotsMissing
    {
        get
        {
            for (var i = 0; i < SlotsWanted; i++)
                if (i >= items.Length || items[i] is null) return true;
            return false;
        }
    }

    /// <summary>Slots the shop shows: one per item the player has an owned entry for.</summary>
    private int SlotsWanted => MM is null ? 0 : Math.Min(MM.sl.data.Products?.Length ?? 0, Math.Min(price.Length, Items_.Length));

    /// <summary>Buys item <paramref name="index"/>: the star threshold and a one-time item already owned refuse, the
    /// price is paid in the item's currency (a counter pulses when it is short), the goods are added, the progress
    /// saved and the slots refreshed.</summary>
    public void Buy(int index)
    {
        if (MM is null || index < 0) return;
        var sl = MM.sl;
        var d = sl.data;
        var products = d.Products ?? [];
        if (index >= products.Length || index >= price.Length || index >= Items_.Length) return;
        var item = Items_[index];
        var product = products[index];
        if (product is null) return;
        if (sl.Get(item.StarPrice) > sl.Get(d.Stars)) return;
        var itemType = sl.Get(item.ItemType);
        if (itemType == ItemTypes.OneTime && sl.Get(product.count) > 0) return;
        // An item of no known kind would take the price and give nothing: it is not sold.
        if (!(itemType is ItemTypes.Consumable or ItemTypes.Bundle or ItemTypes.OneTime or ItemTypes.Passive))
        {
            Runtime.Log.Warning(GameLogSource.Shop, $"Shop item {index} ('{item.Title}') has item type {DisplayText.Number(itemType)}, which the shop does not sell; nothing bought");
            return;
        }

        var p = sl.Get(price[index]);
        var priceType = sl.Get(item.PriceType);
        if (priceType == 0)
        {
            if (p > sl.Get(d.Coins)) { Pulse(MM.Coins); return; }
            sl.Set(ref d.Coins, sl.Get(d.Coins) - p);
            if (MM.Coins is not null) MM.Coins.Value = DisplayText.Number(sl.Get(d.Coins));
        }
        else if (priceType == 1)
        {
            if (p > sl.Get(d.Stars)) { Pulse(MM.Stars); return; }
            sl.Set(ref d.Stars, sl.Get(d.Stars) - p);
            if (MM.Stars is not null) MM.Stars.Value = DisplayText.Number(sl.Get(d.Stars));
        }
        else return;

        sl.Grant(ref product.count, 1, "an owned count");
        if (itemType == ItemTypes.Bundle)
        {
            var purchase = item.Purchase ?? [];
            for (var j = 0; j < purchase.Length; j++)
                if (j < products.Length && products[j] is { } target)
                    sl.Grant(ref target.count, sl.Get(purchase[j]), "an owned count");
        }
        Save();
        Runtime.Sounds.Play("purchase");
        // The purchase's moment: sparks from its Buy button and a swell of the counter it was paid from.
        if (items[index]?.Transform.Find("Buy")?.GameObject is { } buyButton) MM.Burst?.Play(Ui.CentreOf(buyButton));
        MM.Celebrate(priceType == 0 ? MM.Coins : MM.Stars, burst: false);
        Items_Instantiate();
    }

    /// <summary>The info view shows item <paramref name="index"/>'s title and info text.</summary>
    public void OpenInfo(int index)
    {
        if (infotext is not null && index >= 0 && index < info.Length) infotext.Value = info[index];
        if (Info_title is not null && index >= 0 && index < Product_titles.Length) Info_title.Value = Product_titles[index];
        if (MM is not null && Shop_Panel is not null) MM.SetAnimatorTrigger(Shop_Panel, "Info open");
    }

    public void CloseInfo()
    {
        if (MM is not null && Shop_Panel is not null) MM.SetAnimatorTrigger(Shop_Panel, "Info close");
    }

    /// <summary>Refreshes the slots, opens the panel and clears the shop's notification dot.</summary>
    public void OpenShopPanel()
    {
        Items_Instantiate();
        if (MM is null) return;
        Not_saved_text?.GameObject.SetActive(MM.IsProgressUnsaved);
        if (Shop_Panel is not null) MM.SetAnimatorTrigger(Shop_Panel, "Open");
        if (Notifycation is not null) MM.SetAnimatorBool(Notifycation, "Show", false);
        if (Slots_view is not null) Slots_view.Offset = 0;
    }

    public void CloseShopPanel()
    {
        if (MM is not null && Shop_Panel is not null) MM.SetAnimatorTrigger(Shop_Panel, "Close");
    }

    /// <summary>Slot <paramref name="i"/>, reused or made as a copy of slot i − 1 placed 250 units below it; null
    /// when the scene has no slot 0.</summary>
    private SceneObject? Slot(int i)
    {
        if (i < items.Length && items[i] is { } existing) return existing;
        if (i == 0 || i - 1 >= items.Length || items[i - 1] is not { } previous) return null;
        if (items.Length < i + 1) Array.Resize(ref items, i + 1);
        var parent = previous.Transform.Parent;
        var copy = Scene!.Instantiate(previous, parent);
        copy.Name = "Slot " + i.ToString(CultureInfo.InvariantCulture);
        copy.Transform.LocalScale = Vector3.One;
        copy.Transform.LocalPosition = previous.Transform.LocalPosition + new Vector3(0, -SlotStep, 0);
        items[i] = copy;
        if (titles.Length < i + 1) Array.Resize(ref titles, i + 1);
        if (How_you_have.Length < i + 1) Array.Resize(ref How_you_have, i + 1);
        if (prices.Length < i + 1) Array.Resize(ref prices, i + 1);
        titles[i] = copy.Transform.Find("Title")?.GameObject.GetComponent<Text>();
        How_you_have[i] = copy.Transform.Find("You have")?.GameObject.GetComponent<Text>();
        prices[i] = copy.Transform.Find("Price")?.GameObject.GetComponent<Text>();
        return copy;
    }

    /// <summary>The list's content is as tall as the slots shown; slot 0 keeps its place at the top.</summary>
    private void FitList(int shown)
    {
        if (Slots_view?.Content is not { } content || items.Length == 0 || items[0] is not { } first) return;
        var height = shown * SlotStep + 2 * List_margin;
        var top = first.Transform.Parent;
        Slots_view.ContentHeight = height;
        // The slots hang from an anchor at the content's top edge, so growing the content moves none of them.
        if (top is not null && top != content) top.LocalPosition = new Vector3(0, height / 2, 0);
        Slots_view.Offset = Slots_view.Offset;
    }

    private void Pulse(Text? counter)
    {
        var parent = counter?.Transform.Parent?.GameObject;
        if (parent is not null) MM!.SetAnimatorTrigger(parent, "Size");
    }

    /// <summary>Saves a purchase; when the storage refuses, the purchase stays in memory, and the shop and the
    /// menu say that progress cannot be saved (the reason is logged once per menu visit); once a save reaches the disk
    /// again, both take the warning down.</summary>
    private void Save()
    {
        try { MM!.sl.Save(false); }
        catch (Exception e)
        {
            MM!.ProgressNotSaved(e.Message);
            Not_saved_text?.GameObject.SetActive(true);
            return;
        }
        MM.ProgressSaved();
        Not_saved_text?.GameObject.SetActive(false);
    }

    /// <summary>The chosen language's texts (complete), the built-in English before any choice.</summary>
    private Language Texts => BuiltInLanguage.Or(MM?.languages?.choosed_language);

    private Action BuyAction(int i)
    {
        if (_buyActions.Length <= i) Array.Resize(ref _buyActions, i + 1);
        return _buyActions[i] ??= () => Buy(i);
    }

    private Action InfoAction(int i)
    {
        if (_infoActions.Length <= i) Array.Resize(ref _infoActions, i + 1);
        return _infoActions[i] ??= () => OpenInfo(i);
    }

}
