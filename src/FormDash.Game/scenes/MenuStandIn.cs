using System.Globalization;
using FormDash.Engine;

namespace FormDash.Game;

/// <summary>The controller of the stand-in menu (scene 0): loads the progress when the scene starts (a first
/// launch writes the fresh record and comes through here once more), shows the totals, and on Play loads the
/// game scene in the background behind a fade, letting it take over when the fade has ended.</summary>
public sealed class MenuStandIn : Component, IStart, IUpdate, IMenuAnimationEvents
{
    public SaveLoad? sl;
    public Text? Totals;
    public SceneObject? Transition;
    public Image? ProgressBar;

    private SceneLoad? _load;

    public bool IsSurprisePanelPriseShowing { get; set; }

    /// <summary>The game scene is loading behind the transition.</summary>
    public bool IsLeaving => _load is not null;

    public void Start()
    {
        if (sl is null) return;
        if (!sl.Load())
        {
            Runtime.Scenes.LoadScene(0);
            return;
        }
        var d = sl.data;
        if (Totals is not null)
        {
            var culture = CultureInfo.CurrentCulture;
            var record = sl.Get(d.Record);
            Totals.Value = $"★ {sl.Get(d.Stars).ToString(culture)}     • {sl.Get(d.Coins).ToString(culture)}"
                + (record > 0 ? $"\nBest  {record.ToString(culture)}" : "");
        }
    }

    /// <summary>The Play button: the game scene loads behind the transition.</summary>
    public void Play()
    {
        if (_load is not null || !Runtime.Scenes.IsRegistered(GameScene.Index)) return;
        _load = Runtime.Scenes.LoadSceneAsync(GameScene.Index);
        _load.AllowSceneActivation = false;
        var animator = Transition?.GetComponent<Animator>();
        if (animator is null)
        {
            TransitionAnimIsDone();
            return;
        }
        animator.Enabled = true;
        animator.SetTrigger("Show");
    }

    public void TransitionAnimIsDone()
    {
        if (_load is not null) _load.AllowSceneActivation = true;
    }

    public void Update()
    {
        if (_load is not null && ProgressBar is not null) ProgressBar.FillAmount = _load.Progress / 0.9f;
    }
}
