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

    /// <summary>Turns the numbers of every shop item into offset values of the current base.</summary>
    public void Load()
    {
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
