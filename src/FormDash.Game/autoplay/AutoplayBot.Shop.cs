using System.Globalization;
using FormDash.Engine;

namespace FormDash.Game;

/// <summary>The bot in the shop: once per visit of the menu it opens the shop, buys up to
/// <see cref="PurchasesPerVisit"/> items it can afford (reading each slot's price, currency and ownership line and the
/// menu's counters; the item least owned first, keeping <see cref="StarReserve"/> stars for a paid continue), scrolling the
/// list to a slot before it taps Buy, and closes the shop again.</summary>
public sealed partial class AutoplayBot
{
    /// <summary>Purchases in one visit of the menu.</summary>
    public const int PurchasesPerVisit = 5;

    /// <summary>Stars the bot keeps for a paid continue when it buys with stars.</summary>
    public const float StarReserve = 100;

    private bool _shopDone;
    private int _purchases;
    private int _scrolledTo = -1;
    private ShopPanel? _shop;
    private SceneObject? _shopButton;

    /// <summary>One look at the shop; true while the bot is busy with it (the menu waits for it).</summary>
    private bool PlayShop(Scene scene, float now)
    {
        if (_shopDone) return false;
        _shop ??= scene.FindComponent<ShopPanel>();
        var panel = _shop?.Shop_Panel;
        if (_shop is null || panel is null) { _shopDone = true; return false; }
        var open = panel.GetComponent<CanvasGroup>() is { Alpha: > 0.99f };
        if (!open)
        {
            var icon = Kept(ref _shopButton, scene, "Shop button");
            if (icon is null || !scene.Ui.WouldTap(icon)) return false;
            Press(icon, now, 0.6f);
            return true;
        }
        if (now < _nextPress) return true;

        var pick = _purchases < PurchasesPerVisit ? Choose(scene, _shop) : -1;
        if (pick < 0)
        {
            _shopDone = true;
            if (scene.Find("Shop close button") is { } close) Press(close, now, 0.6f);
            return true;
        }
        var buy = _shop.items[pick]!.Transform.Find("Buy")!.GameObject;
        if (!scene.Ui.WouldTap(buy))
        {
            // Scroll the list as a player would, with the wheel over it, until the slot's Buy shows.
            if (_scrolledTo == pick) { _shopDone = true; return true; }
            _scrolledTo = pick;
            var view = _shop.Slots_view!;
            var want = Math.Clamp(pick * ShopPanel.SlotStep - ShopPanel.SlotStep, 0, view.MaxOffset);
            Runtime.Input.Scroll(Ui.CentreOf(view.GameObject), view.Offset - want);
            _nextPress = now + 0.3f;
            return true;
        }
        _scrolledTo = -1;
        _purchases++;
        Press(buy, now, 0.5f);
        return true;
    }

    /// <summary>The slot to buy: shown, its Buy on, its price within the balance of its currency (stars keep the
    /// reserve); the least owned first, then the lowest id; −1 for none.</summary>
    private int Choose(Scene scene, ShopPanel shop)
    {
        var coins = Number(shop.MM?.Coins);
        var stars = Number(shop.MM?.Stars);
        var best = -1;
        var bestOwned = float.PositiveInfinity;
        for (var i = 0; i < shop.items.Length; i++)
        {
            var slot = shop.items[i];
            if (slot is not { ActiveSelf: true }) continue;
            if (slot.Transform.Find("Buy")?.GameObject.GetComponent<Button>() is not { Interactable: true }) continue;
            var price = Number(shop.prices[i]);
            var inStars = slot.Transform.Find("Star image")?.GameObject.ActiveSelf == true;
            var inCoins = slot.Transform.Find("Coin image")?.GameObject.ActiveSelf == true;
            var affordable = inCoins ? price <= coins : inStars && price <= stars - StarReserve;
            if (!affordable) continue;
            var owned = OwnedOnScreen(shop.How_you_have[i], BuiltInLanguage.Or(shop.MM?.languages?.choosed_language));
            if (owned < bestOwned)
            {
                best = i;
                bestOwned = owned;
            }
        }
        _ = scene;
        return best;
    }

    /// <summary>The count a slot's ownership line shows: its last number ("Owned: 3", "Bought 2 times"); a line
    /// without one is 1 when it says the item is bought ("Bought") and 0 when it says none is.</summary>
    private static float OwnedOnScreen(Text? line, Language texts)
    {
        var text = line?.Value ?? "";
        var end = text.Length;
        while (end > 0 && !char.IsDigit(text[end - 1])) end--;
        var start = end;
        while (start > 0 && char.IsDigit(text[start - 1])) start--;
        if (end > start) return float.TryParse(text.AsSpan(start, end - start), NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : 0;
        var none = text.Length == 0
            || text.Contains(texts.Shop_panel_item_type_1_not_bought_text, StringComparison.Ordinal)
            || text.Contains(texts.Shop_panel_item_type_2_not_bought_text, StringComparison.Ordinal);
        return none ? 0 : 1;
    }

    private static float Number(Text? text) =>
        text is not null && float.TryParse(text.Value, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : float.NaN;
}
