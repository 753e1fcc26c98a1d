using FormDash.Engine;

namespace FormDash.Game;

/// <summary>An obstacle that breaks when the player taps it during a moving run. Its whole part is tagged
/// "Breakable obstacle whole"; once that part is inactive the body passes without a collision.</summary>
public class Breakable_obstacle : Component, IStart, ITapped
{
    public bool IsBreaked;
    public SceneObject? Breaked;
    public SceneObject? Whole;
    public MainGameScript? MGS;

    public void Start() => MGS = FindController();

    public void OnTapped()
    {
        MGS ??= FindController();
        if (MGS is null) return;
        if (!MGS.IsInitialized || !MGS.IsStarted || MGS.IsLose || !MGS.Move || IsBreaked) return;
        Runtime.Sounds.Play("crystal");
        BreakAway();
    }

    /// <summary>Breaks the crate: the whole part goes, the broken one shows.</summary>
    public void BreakAway()
    {
        Whole?.SetActive(false);
        Breaked?.SetActive(true);
        IsBreaked = true;
    }

    private MainGameScript? FindController() => Scene?.FindWithTag("Player")?.GetComponent<MainGameScript>();
}
