using FormDash.Engine;

namespace FormDash.Game;

/// <summary>The shop panel of the menu: the shop items, their slots and the shop's notification dot. The menu
/// start keys the items (<see cref="Load"/>) and refreshes the slot data (<see cref="Assignment"/>).</summary>
public class ShopPanel : Component
{
    /// <summary>The menu controller; without it the operations do nothing.</summary>
    public Main_menu? MM;

    /// <summary>The panel; its animator has the triggers "Open" and "Close".</summary>
    public SceneObject? Shop_Panel;

    /// <summary>The shop items; an item's index is its product id.</summary>
    public Item[] Items_ = [];

    /// <summary>The shop's notification dot; its animator bool "Show" marks news in the shop.</summary>
    public SceneObject? Notifycation;

    /// <summary>The base the item numbers were last keyed with (0: still the scene's true values).</summary>
    private float prevstartcount;

    /// <summary>Turns the numbers of every shop item into offset values of the current base (re-keys them from the
    /// base they were last keyed with).</summary>
    public void Load()
    {
        if (MM is null) return;
        var sl = MM.sl;
        var s = sl.data.startCount;
        foreach (var item in Items_)
        {
            sl.SetValWithStC(ref item.ItemType, prevstartcount);
            sl.SetValWithStC(ref item.PriceType, prevstartcount);
            sl.SetValWithStC(ref item.Purchase, prevstartcount);
            sl.SetValWithStC(ref item.StarPrice, prevstartcount);
            sl.SetValWithStC(ref item.CoinPrice, prevstartcount);
            sl.SetValWithStC(ref item.button_use, prevstartcount);
            sl.SetValWithStC(ref item.effect, prevstartcount);
        }
        prevstartcount = s;
    }

    /// <summary>Refreshes the slot data (titles, infos, prices) from the items.</summary>
    public void Assignment()
    {
    }

    public void OpenShopPanel()
    {
        if (Shop_Panel is not null && MM is not null) MM.SetAnimatorTrigger(Shop_Panel, "Open");
    }

    public void CloseShopPanel()
    {
        if (Shop_Panel is not null && MM is not null) MM.SetAnimatorTrigger(Shop_Panel, "Close");
    }
}
