using FormDash.Engine;

namespace FormDash.Game;

/// <summary>The bot's boosters in a run: it reads the booster row as a player would (which buttons show, and each
/// one's picture) and presses a button by its number key: the crystal breakers whenever they show, a multiplier
/// while none is in force, the catcher while it is off, and a clearing booster now and then, each kind after its
/// own pause, and never two presses within <see cref="BoosterPause"/>.</summary>
public sealed partial class AutoplayBot
{
    /// <summary>Least seconds between two booster presses.</summary>
    private const float BoosterPause = 1.5f;

    private SceneObject[]? _boosterButtons;
    private Transform?[] _boosterIcons = [];
    private Text? _multiplier;
    private SceneObject? _catcher;
    private float _nextBooster, _nextMultiplier, _nextCatcher, _nextClearing;

    private void UseBoosters(Scene scene, float now)
    {
        if (now < _nextBooster || _player is null) return;
        if (_boosterButtons is null)
        {
            var list = new List<SceneObject>();
            for (var i = 1; scene.Find("Booster " + i) is { } button; i++) list.Add(button);
            _boosterButtons = list.ToArray();
            _boosterIcons = new Transform?[_boosterButtons.Length];
            _multiplier = scene.Find("Multiplier")?.GetComponent<Text>();
            _catcher = _player.Transform.Find("Catcher")?.GameObject;
        }
        for (var i = 0; i < _boosterButtons.Length && i < 7; i++)
        {
            var button = _boosterButtons[i];
            // What the button shows is read first: a look at whether a tap would reach it costs more.
            var drawing = Drawing(_boosterIcons[i] ??= button.Transform.Find("Icon"));
            if (!Wants(drawing, now)) continue;
            if (!scene.Ui.WouldTap(button) || button.GetComponent<CanvasGroup>() is { Alpha: < 0.99f }) continue;
            StartPause(drawing, now);
            Runtime.Input.KeyPress(Key.Digit1 + i);
            _nextBooster = now + BoosterPause;
            return;
        }
    }

    /// <summary>Whether the bot wants the booster whose picture is <paramref name="drawing"/> now.</summary>
    private bool Wants(string? drawing, float now) => drawing switch
    {
        "Breaker" => true,
        "Multiplier" => now >= _nextMultiplier && _multiplier?.Value == "X1",
        "Catcher" => now >= _nextCatcher && _catcher is { ActiveSelf: false },
        "Clear" or "To coins" => now >= _nextClearing,
        _ => false,
    };

    /// <summary>Starts the pause of the kind of booster the bot is pressing.</summary>
    private void StartPause(string? drawing, float now)
    {
        switch (drawing)
        {
            case "Multiplier": _nextMultiplier = now + 8f; break;
            case "Catcher": _nextCatcher = now + 12f; break;
            case "Clear" or "To coins": _nextClearing = now + 10f; break;
        }
    }

    /// <summary>The name of the picture a booster button's icon shows (kept per button once found: the buttons
    /// and their icons stay for the whole scene).</summary>
    private static string? Drawing(Transform? icon)
    {
        if (icon is null) return null;
        for (var i = 0; i < icon.ChildCount; i++)
            if (icon.GetChild(i).GameObject.ActiveSelf) return icon.GetChild(i).GameObject.Name;
        return null;
    }
}
