using FormDash.Engine;

namespace FormDash.Game;

/// <summary>The bot in the menu: it opens the surprise chests it owns
/// one by one and collects each prize, claims the offer when its button is usable, and then presses Play; in the
/// game it goes back to the menu after a few lost runs, so a long run passes through every menu path. It presses
/// only controls a tap could reach.</summary>
public sealed partial class AutoplayBot
{
    /// <summary>Lost runs in one visit of the game scene after which the bot leaves for the menu (when no continue
    /// is offered).</summary>
    public const int LossesBeforeMenu = 3;

    /// <summary>The menu's controls the bot presses, first reachable first; Play comes after all of them.</summary>
    private static readonly string[] MenuControls =
        ["Prize close button", "Open chest button", "Chest button", "Offer button"];

    private SceneObject?[]? _menuControls;
    private SceneObject? _loseMenu;
    private int _losses;

    /// <summary>One look at the menu: presses the first reachable control of <see cref="MenuControls"/>, else Play.</summary>
    private void PlayMenu(Scene scene, float now)
    {
        if (_menuControls is null)
        {
            _menuControls = new SceneObject?[MenuControls.Length];
            for (var i = 0; i < MenuControls.Length; i++) _menuControls[i] = scene.Find(MenuControls[i]);
        }
        foreach (var control in _menuControls)
            if (control is not null && !control.IsDestroyed && scene.Ui.WouldTap(control))
            {
                Press(control, now, 0.6f);
                return;
            }
        if (PlayShop(scene, now)) return;
        if (_play is not null && scene.Ui.WouldTap(_play)) Press(_play, now, 1f);
    }

    /// <summary>A run was lost: counted toward going back to the menu.</summary>
    private void CountLoss(Scene scene)
    {
        _losses++;
        _loseMenu ??= scene.Find("Lose menu button");
    }

    /// <summary>The lose panel's menu button once enough runs were lost in this visit and it can be pressed; else null.</summary>
    private SceneObject? LeaveForMenu(Scene scene) =>
        _losses >= LossesBeforeMenu && _loseMenu is not null && scene.Ui.WouldTap(_loseMenu) ? _loseMenu : null;
}
