using FormDash.Engine;

namespace FormDash.Game;

/// <summary>The band near the top of the screen, above the lane, where the run's notices show: the message panel
/// (chest news) and the challenge result card. They take turns instead of covering each other: a notice told to show
/// while the other is up waits, out of sight, and shows once the band is free, first come first served. Each
/// panel's "Show" leads to its "Waiting" state; the band fires "Go" to let it play.</summary>
public sealed class NoticeBand : Component, IUpdate
{
    public const string Waiting = "Waiting", Go = "Go";

    /// <summary>The band's middle and its size: under the top row, over the points, clear of the lane at every
    /// speed (the lane lies below the horizon, which is lower than this even at the widest view).</summary>
    public const float Y = 770f, Width = 860f, Height = 130f;

    /// <summary>The notices, in the order they are looked at.</summary>
    public SceneObject[] Notices = [];

    private Animator?[] _animators = [];
    private float[] _waitingSince = [];
    private bool[] _wasWaiting = [];

    public void Update()
    {
        if (_animators.Length != Notices.Length)
        {
            _animators = Notices.Select(n => n.GetComponent<Animator>()).ToArray();
            _waitingSince = new float[Notices.Length];
            _wasWaiting = new bool[Notices.Length];
        }
        var now = Time.TimeSinceStart;
        var busy = false;
        var next = -1;
        for (var i = 0; i < _animators.Length; i++)
        {
            var state = _animators[i]?.State;
            var waiting = state == Waiting;
            if (waiting && !_wasWaiting[i]) _waitingSince[i] = now;
            _wasWaiting[i] = waiting;
            if (state is not null && state != Waiting && !IsAtRest(state)) busy = true;
            if (waiting && (next < 0 || _waitingSince[i] < _waitingSince[next])) next = i;
        }
        if (busy || next < 0) return;
        var animator = _animators[next]!;
        animator.Enabled = true;
        animator.SetTrigger(Go);
        // Taken: the other notices wait until this one is done.
        _wasWaiting[next] = false;
    }

    /// <summary>Whether a notice in <paramref name="state"/> leaves the band free.</summary>
    public static bool IsAtRest(string state) => state is "Hidden";
}
