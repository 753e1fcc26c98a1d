using FormDash.Engine;

namespace FormDash.Game;

/// <summary>The bot claims done challenges as a player would: in the menu, when the challenges button shows its dot,
/// it opens the panel, presses every claim button that is on and closes the panel before it plays; in a run it
/// presses the result panel's claim button whenever the panel shows a done challenge, and after a run in which it
/// claimed one it goes back to the menu instead of restarting, where the claimed challenge is replaced.</summary>
public sealed partial class AutoplayBot
{
    private bool _challengesSeen;
    private int _menuPhase;
    private float _phaseSince;
    private bool _claimedInRun;
    private SceneObject? _resultPanel, _challengePanel, _menuFront;

    /// <summary>After a lost run: the lose panel's menu button when the bot claimed a challenge in this scene, else
    /// null (restart).</summary>
    private SceneObject? RestartOrCashIn(Scene scene) =>
        _claimedInRun && scene.Find("Lose menu button") is { } menu && scene.Ui.WouldTap(menu) ? menu : null;

    /// <summary>Works the menu's challenge panel; answers true while it has something to do there.</summary>
    private bool ClaimInMenu(Scene scene, float now)
    {
        if (_challengesSeen) return false;
        var panel = Kept(ref _challengePanel, scene, "Challenge panel");
        var alpha = panel?.GetComponent<CanvasGroup>()?.Alpha ?? 0;
        switch (_menuPhase)
        {
            case 0:
                // The menu shows its dot once it is prepared and the front panel has lifted.
                if (Kept(ref _menuFront, scene, "Front panel")?.GetComponent<CanvasGroup>() is { Alpha: > 0.01f }) return true;
                // The dot asks for a look; without it the bot goes on to Play.
                if (panel is null || !DotShown(scene))
                {
                    _challengesSeen = true;
                    return false;
                }
                // Another panel (a chest, a prize) is over the button: the menu's other steps go first.
                if (scene.Find("Challenges button") is not { } button || !scene.Ui.WouldTap(button)) return false;
                Press(button, now, 0.6f);
                if (_nextPress > now) _menuPhase = 1;
                _phaseSince = now;
                return true;
            case 1:
                if (alpha >= 0.99f) _menuPhase = 2;
                else if (now - _phaseSince > 3f) _menuPhase = 0; // the tap did not open it (a cover, a question): try again
                return true;
            case 2:
                if (now < _nextPress) return true;
                for (var k = 0; k < ChallengePanelBuilder.Rows; k++)
                {
                    if (scene.Find("Claim button " + k)?.GetComponent<Button>() is not { Interactable: true } claim) continue;
                    Press(claim.GameObject, now, 0.4f);
                    Runtime.Log.Write(GameLogSource.Autoplay, "Autoplay: claimed a challenge in the menu");
                    return true;
                }
                if (scene.Find("Challenge close button") is { } close) Press(close, now, 0.6f);
                _menuPhase = 3;
                return true;
            default:
                if (alpha <= 0.01f) _challengesSeen = true;
                return !_challengesSeen;
        }
    }

    /// <summary>Presses the run's result panel claim button while it shows a done challenge.</summary>
    private void ClaimResult(Scene scene, float now)
    {
        var panel = ResultPanel(scene);
        if (panel is null || !Shown(panel)) return;
        if (panel.Transform.Find("Claim button")?.GameObject.GetComponent<Button>() is not { Interactable: true } claim) return;
        if (now < _nextPress) return;
        Press(claim.GameObject, now, 0.3f);
        _claimedInRun = true;
        Runtime.Log.Write(GameLogSource.Autoplay, "Autoplay: claimed a challenge from the result panel");
    }

    /// <summary>The run's result panel; looked up once, as the scene builds it once (a walk of the whole scene by
    /// name at every look would cost more than the rest of the bot's look).</summary>
    private SceneObject? ResultPanel(Scene scene) => Kept(ref _resultPanel, scene, "Challenge result panel");

    private static bool DotShown(Scene scene) =>
        scene.Find("Challenges button")?.Transform.Find("Dot")?.GameObject is { ActiveInHierarchy: true } dot
        && dot.GetComponent<Animator>()?.State == "Shown" && dot.Transform.LocalScale.X >= 0.5f;

    private static bool Shown(SceneObject panel) => panel.ActiveInHierarchy && panel.GetComponent<CanvasGroup>() is not { Alpha: < 0.5f };
}
