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

    /// <summary>Presses of one menu control in a row (nothing else pressed between) after which the bot leaves it
    /// alone for the rest of the visit: a control that comes back after every press without getting anywhere (the
    /// offer while every video fails) would otherwise keep the bot from ever pressing Play again.</summary>
    public const int MenuRetries = 3;

    private SceneObject?[]? _menuControls;
    private bool[] _menuGivenUp = [];
    private int _lastMenuControl = -1, _menuRepeats;
    private SceneObject? _loseMenu;
    private int _losses;

    /// <summary>One look at the menu: presses the first reachable control of <see cref="MenuControls"/> that it
    /// has not given up on, else Play.</summary>
    private void PlayMenu(Scene scene, float now)
    {
        if (_menuControls is null)
        {
            _menuControls = new SceneObject?[MenuControls.Length];
            _menuGivenUp = new bool[MenuControls.Length];
            for (var i = 0; i < MenuControls.Length; i++) _menuControls[i] = scene.Find(MenuControls[i]);
        }
        for (var i = 0; i < _menuControls.Length; i++)
        {
            var control = _menuControls[i];
            if (control is null || control.IsDestroyed || _menuGivenUp[i] || !scene.Ui.WouldTap(control)) continue;
            if (now < _nextPress) return;
            _menuRepeats = i == _lastMenuControl ? _menuRepeats + 1 : 1;
            _lastMenuControl = i;
            if (_menuRepeats > MenuRetries)
            {
                _menuGivenUp[i] = true;
                Runtime.Log.Write(GameLogSource.Autoplay, $"Autoplay: gave up on the {MenuControls[i]} after {MenuRetries} presses in a row");
                continue;
            }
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
