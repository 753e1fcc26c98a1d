using FormDash.Engine;

namespace FormDash.Game;

/// <summary>Pauses the run: the pause button (or P), and the window losing the focus, stop game time through the
/// engine's time scale, so physics, routines and animators of the run stand still and nothing else needs to know.
/// The pause panel covers the scene and says how to go on; a click on it (or P, Space, Enter, Escape, a gamepad's
/// A, B or Start) resumes, and while the body is running a short count-in runs first, in the frames' own time, before
/// game time moves again. Whatever was up (the lose panel, a video) stays as it was. The star and coin counters
/// that were showing, or sliding in or out, read whole while the game waits, and go back to where their animation
/// stood when it moves again.</summary>
public sealed class RunPause : Component, IStart, IUpdate
{
    /// <summary>Seconds of the count-in, and of each of its numbers.</summary>
    public const float CountInSeconds = CountInDisplay.Seconds, CountStep = CountInDisplay.Step;

    public MainGameScript MGS = null!;

    /// <summary>The panel over the scene, with a button over all of it that resumes.</summary>
    public SceneObject Panel = null!;

    /// <summary>The card with the title and the hint, hidden while the count-in runs.</summary>
    public SceneObject Card = null!;
    public Text CountIn = null!;

    /// <summary>The counter panels at the top of the heads-up display.</summary>
    public SceneObject[] Counters = [];

    private float _countLeft;
    private CounterPose[] _held = [];
    private bool _holding;
    private readonly CountInDisplay _count = new();

    /// <summary>Game time stands still (the panel is up, or its count-in runs).</summary>
    public bool IsPaused { get; private set; }

    /// <summary>The count-in after a resume runs.</summary>
    public bool IsCountingIn { get; private set; }

    public void Start()
    {
        _held = new CounterPose[Counters.Length];
        Show(false);
        if (Scene is { } scene) scene.FocusChanged += OnFocusChanged;
    }

    /// <summary>Stops game time and puts the panel up (again, when a count-in was running).</summary>
    public void Pause()
    {
        if (IsPaused && !IsCountingIn) return;
        IsPaused = true;
        IsCountingIn = false;
        Time.TimeScale = 0f;
        Show(true);
        Card.SetActive(true);
        CountIn.GameObject.SetActive(false);
    }

    /// <summary>Takes the panel down: at once when the body is not running, after the count-in when it is.</summary>
    public void Resume()
    {
        if (!IsPaused || IsCountingIn) return;
        Runtime.Sounds.Play("button");
        if (!BodyRuns())
        {
            End();
            return;
        }
        IsCountingIn = true;
        _countLeft = CountInSeconds;
        _count.Restart();
        Card.SetActive(false);
        CountIn.GameObject.SetActive(true);
        ShowCount();
    }

    /// <summary>The pause button: pauses, or resumes when paused.</summary>
    public void Toggle()
    {
        if (IsPaused) Resume();
        else
        {
            Runtime.Sounds.Play("button");
            Pause();
        }
    }

    public void Update()
    {
        // The frame that paused still ran its game time, animators included; the counters are held from the
        // first frame that has none.
        if (IsPaused && Time.DeltaTime == 0f) HoldCounters();
        if (!IsCountingIn) return;
        _countLeft -= Time.UnscaledDeltaTime;
        if (_countLeft <= 0f) End();
        else ShowCount();
    }

    private void OnFocusChanged(bool focused)
    {
        // Pause() leaves a pause as it is and stops a count-in.
        if (!focused) Pause();
    }

    private bool BodyRuns() => MGS.IsStarted && MGS.Move && !MGS.IsLose;

    private void End()
    {
        IsPaused = false;
        IsCountingIn = false;
        Time.TimeScale = 1f;
        ReleaseCounters();
        Show(false);
    }

    /// <summary>Shows each counter that is not wholly hidden at its place in full, with its animator held still so
    /// nothing of its clip (and none of its events) runs meanwhile.</summary>
    private void HoldCounters()
    {
        if (_holding) return;
        _holding = true;
        for (var i = 0; i < Counters.Length; i++)
        {
            var counter = Counters[i];
            var group = counter.GetComponent<CanvasGroup>();
            var animator = counter.GetComponent<Animator>();
            if (group is null || group.Alpha <= 0f)
            {
                _held[i] = default;
                continue;
            }
            var t = counter.Transform;
            _held[i] = new CounterPose(true, t.LocalPosition.Y, group.Alpha, animator?.Enabled ?? false);
            if (animator is not null) animator.Enabled = false;
            t.LocalPosition = t.LocalPosition with { Y = GameAnimations.CounterShownY };
            group.Alpha = 1f;
        }
    }

    /// <summary>Puts each held counter back as its animation had it and lets the animator go on.</summary>
    private void ReleaseCounters()
    {
        if (!_holding) return;
        _holding = false;
        for (var i = 0; i < Counters.Length; i++)
        {
            var pose = _held[i];
            if (!pose.Held) continue;
            var counter = Counters[i];
            var t = counter.Transform;
            t.LocalPosition = t.LocalPosition with { Y = pose.Y };
            if (counter.GetComponent<CanvasGroup>() is { } group) group.Alpha = pose.Alpha;
            if (counter.GetComponent<Animator>() is { } animator) animator.Enabled = pose.AnimatorEnabled;
            _held[i] = default;
        }
    }

    private readonly record struct CounterPose(bool Held, float Y, float Alpha, bool AnimatorEnabled);

    private void ShowCount() => _count.Show(CountIn, _countLeft, Runtime.Sounds);

    private void Show(bool shown) => Panel.SetActive(shown);
}
