using System.Diagnostics;
using FormDash.Engine;

namespace FormDash.Game;

/// <summary>Watching a recorded run from the menu: the recording is fetched (or read from the device), made ready off
/// the main thread up to the moment its run starts (<see cref="IWatchMaker"/>), and then played on in place of the
/// menu's world, with its own screen under this one's bar: the back button (Escape) to the board, pause (Space or
/// P) and 1×, 2×, 4× (keys 1, 2, 4). The run plays in memory on a copy of the recording's own files: watching never
/// touches the player's. The time from the choice to the first frame of play goes to the log.</summary>
public sealed class WatchScreen : Component, IUpdate, IDestroyed
{
    /// <summary>The speeds offered.</summary>
    public static readonly int[] Speeds = [1, 2, 4];

    public DailyMenu? Daily;

    /// <summary>The screen's root (shown while watching or making ready), its bar and its card for waits and refusals.</summary>
    public SceneObject? Root, Bar, Card;
    public Text? Title, Card_text, Hint;
    public Image? Progress_bar;
    public Button? Back_button, Pause_button, Card_back_button;
    public Button[] Speed_buttons = [];

    /// <summary>The menu's canvases hidden while a run plays in place of the menu.</summary>
    public SceneObject[] Hidden = [];

    private IWatchedRun? _run;
    private CancellationTokenSource? _preparing;
    private long _chosenAt;
    private bool _paused, _firstShown, _ended;
    private int _speed = 1;
    private string _name = "";

    /// <summary>A run plays (or is being made ready).</summary>
    public bool IsOpen => Root is { ActiveSelf: true };

    /// <summary>The run being watched, once it is ready.</summary>
    public IWatchedRun? Run => _run;

    public bool IsPaused => _paused;

    public int Speed => _speed;

    /// <summary>Milliseconds from the choice of the run to its first frame of play, once it was shown.</summary>
    public double? MsToFirstFrame { get; private set; }

    private Language Words => BuiltInLanguage.Or(Daily?.MM.languages?.choosed_language);

    /// <summary>Watches the run of <paramref name="name"/> that ended with <paramref name="score"/> (of the day when
    /// <paramref name="daily"/>), whose recording <paramref name="fetch"/> gets (it answers on the main thread).</summary>
    public void Watch(string name, long score, bool daily, Action<Action<byte[]?, WatchProblem?>> fetch)
    {
        if (IsOpen || Root is null) return;
        Runtime.Sounds.Play("button");
        _name = name;
        _chosenAt = Stopwatch.GetTimestamp();
        _firstShown = false;
        _ended = false;
        _paused = false;
        _speed = 1;
        MsToFirstFrame = null;
        Daily?.ClosePanel();
        Root.SetActive(true);
        ShowCard(Words.Watch_loading_text, back: true);
        var preparing = _preparing = new CancellationTokenSource();
        fetch((bytes, problem) =>
        {
            if (preparing.IsCancellationRequested) return;
            if (bytes is null)
            {
                Refused(problem ?? WatchProblem.Offline, "the recording was not fetched");
                return;
            }
            var fetchedMs = Stopwatch.GetElapsedTime(_chosenAt).TotalMilliseconds;
            if (DailyPlay.Of(Runtime).Watcher is not { } maker)
            {
                Refused(WatchProblem.Broken, "this host cannot play recordings back");
                return;
            }
            Task.Run(() =>
            {
                IWatchedRun? run = null;
                WatchException? refused = null;
                try { run = maker.Prepare(bytes, score, daily, preparing.Token); }
                catch (WatchException e) { refused = e; }
                catch (OperationCanceledException) { }
                // A recording whose replay fails in the game is one that does not play here.
                catch (Exception e) { refused = new WatchException(WatchProblem.Broken, $"its replay failed ({e.GetType().Name}: {e.Message})"); }
                Runtime.Post(() =>
                {
                    if (preparing.IsCancellationRequested || Scene is not { IsLive: true })
                    {
                        run?.Dispose();
                        return;
                    }
                    if (run is null)
                    {
                        Refused(refused?.Problem ?? WatchProblem.Broken, refused?.Message ?? "the recording was not made ready");
                        return;
                    }
                    Runtime.Log.Write(GameLogSource.Daily, string.Create(System.Globalization.CultureInfo.InvariantCulture,
                        $"Watching {_name}'s run of {run.Score}: fetched in {fetchedMs:0} ms, ready in {Stopwatch.GetElapsedTime(_chosenAt).TotalMilliseconds:0} ms"));
                    Begin(run);
                });
            });
        });
    }

    private void Begin(IWatchedRun run)
    {
        _run = run;
        // The watched run shows as the run it was, in the player's comfort settings.
        run.Runtime.Comfort.ReducedMotion = Runtime.Comfort.ReducedMotion;
        Runtime.Stage = run.Runtime;
        foreach (var hidden in Hidden) hidden.SetActive(false);
        Card?.SetActive(false);
        Bar?.SetActive(true);
        ShowBar();
    }

    private void Refused(WatchProblem problem, string detail)
    {
        Runtime.Log.Warning(GameLogSource.Daily, $"The run of {_name} cannot be watched: {detail}");
        var words = Words;
        ShowCard(problem switch
        {
            WatchProblem.Unavailable => words.Watch_unavailable_text,
            WatchProblem.Offline => words.Watch_offline_text,
            _ => words.Watch_broken_text,
        }, back: true);
    }

    private void ShowCard(string text, bool back)
    {
        Bar?.SetActive(false);
        Card?.SetActive(true);
        if (Card_text is not null) Card_text.Value = text;
        Card_back_button?.GameObject.SetActive(back);
        if (Card_back_button is not null) Ui.LabelOf(Card_back_button).Value = "‹  " + Words.Watch_back_button;
    }

    public void Update()
    {
        var run = _run;
        if (run is null) return;
        if (!_paused && !run.Ended) run.Advance(Time.UnscaledDeltaTime * _speed);
        if (!_firstShown)
        {
            _firstShown = true;
            MsToFirstFrame = Stopwatch.GetElapsedTime(_chosenAt).TotalMilliseconds;
            Runtime.Log.Write(GameLogSource.Daily, string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"The watched run's first frame came {MsToFirstFrame:0} ms after it was chosen"));
        }
        if (run.Ended && !_ended)
        {
            _ended = true;
            _paused = true;
        }
        ShowBar();
    }

    /// <summary>The pause button (Space, P): holds the run or lets it go on; at its end, plays nothing more.</summary>
    public void TogglePause()
    {
        if (_run is null || _ended) return;
        Runtime.Sounds.Play("button");
        _paused = !_paused;
        ShowBar();
    }

    /// <summary>The speed buttons (keys 1, 2, 4).</summary>
    public void SetSpeed(int speed)
    {
        if (_run is null || Array.IndexOf(Speeds, speed) < 0) return;
        Runtime.Sounds.Play("button");
        _speed = speed;
        ShowBar();
    }

    /// <summary>The back button (Escape): the run goes, the menu and the day's panel come back.</summary>
    public void Back()
    {
        if (!IsOpen) return;
        Runtime.Sounds.Play("button");
        Stop();
        Daily?.Returned();
    }

    private void Stop()
    {
        _preparing?.Cancel();
        _preparing = null;
        if (Runtime.Stage == _run?.Runtime) Runtime.Stage = null;
        _run?.Dispose();
        _run = null;
        foreach (var hidden in Hidden) hidden.SetActive(true);
        Root?.SetActive(false);
    }

    private void ShowBar()
    {
        var run = _run;
        if (run is null) return;
        var words = Words;
        if (Title is not null)
        {
            var title = _ended ? words.Fill(words.Watch_end_text, run.Score) : $"{_name}  ·  {DisplayText.Whole(run.Points)} / {DisplayText.Whole(run.Score)}";
            if (Title.Value != title) Title.Value = title;
        }
        if (Progress_bar is not null) Progress_bar.FillAmount = (float)Math.Clamp(run.Progress, 0, 1);
        if (Pause_button is not null)
        {
            var label = Ui.LabelOf(Pause_button);
            var mark = _paused && !_ended ? "▶" : "‖";
            if (label.Value != mark) label.Value = mark;
            Pause_button.Interactable = !_ended;
        }
        for (var i = 0; i < Speed_buttons.Length && i < Speeds.Length; i++)
            if (Speed_buttons[i].GetComponent<Image>() is { } look) look.Color = Speeds[i] == _speed ? Ui.Accent : DailyMenuBuilder.RowColour;
        if (Back_button is not null) Ui.LabelOf(Back_button).Value = "‹  " + words.Watch_back_button;
        if (Hint is not null && Hint.Value != words.Watch_keys_hint) Hint.Value = words.Watch_keys_hint;
    }

    public void OnDestroyed()
    {
        _preparing?.Cancel();
        if (Runtime.Stage == _run?.Runtime) Runtime.Stage = null;
        _run?.Dispose();
        _run = null;
    }
}
