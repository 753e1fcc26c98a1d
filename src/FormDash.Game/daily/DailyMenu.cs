using System.Globalization;
using FormDash.Engine;

namespace FormDash.Game;

/// <summary>The run of the day in the menu: its button, with the player's best of the day, their rank on the day's
/// board (online) and their streak beside it, and the day's panel (opened from the board button beside it): the day,
/// the player's best and its recording to watch, the streak's next reward, the way into the run, and the day's board
/// and the all-time one, each line of which can be watched (<see cref="WatchScreen"/>). Online, every menu start asks
/// the board for the day's board and the days it knows the player ran, which fill in a streak file that was lost.</summary>
public sealed class DailyMenu : Component
{
    /// <summary>Lines a board shows: its top ten and the player's own line below them.</summary>
    public const int Lines = 10;

    public Main_menu MM = null!;

    /// <summary>The menu's button, its title and its line of the day's best, rank and streak.</summary>
    public Button? Button;
    public Text? Title, Line;

    /// <summary>The day's panel, its card and what hangs from the card's top edge, and what it shows.</summary>
    public SceneObject? Panel, Card, Content;
    public Text? Panel_title, Day_text, Own_text, Next_text, Status_text;
    public Button? Own_watch_button, Play_button, Today_tab, All_time_tab;

    /// <summary>The board's rows: <see cref="Lines"/> and one for the player's own line; each a button.</summary>
    public Button[] Rows = [];

    public WatchScreen? Watch;

    /// <summary>Shown without a board: the streak's week of seven days, each a mark (done, today's, still to come) with
    /// the stars its first run pays.</summary>
    public SceneObject? Week;
    public Text[] Week_days = [];

    private readonly List<Text> _texts = new();
    private DayBoard? _today, _allTime;
    private bool _showAllTime, _fetching, _failed;
    private DateOnly _day;

    /// <summary>The board shown on the panel's rows, as they were filled.</summary>
    public IReadOnlyList<BoardLine> Shown { get; private set; } = [];

    private Language Words => BuiltInLanguage.Or(MM.languages?.choosed_language);

    private OnlineGameService? Online => Runtime.GameService as OnlineGameService is { Reads: not null } online ? online : null;

    /// <summary>The menu's start: the day's line, and online the board's day, its board and the player's days.</summary>
    public void Refresh()
    {
        _day = DailyPlay.Of(Runtime).Today;
        ShowTexts();
        Fetch();
    }

    /// <summary>Every text of the button and the panel, in the chosen language.</summary>
    public void ShowTexts()
    {
        if (_day == default) _day = DailyPlay.Of(Runtime).Today;
        var words = Words;
        var streak = DailyStreak.Load(Runtime.Storage, Runtime.Log);
        var best = streak.BestOf(_day);
        var rank = _today is { Own: { } own } && _today.Day == _day ? own.Rank : (long?)null;
        var parts = new List<string> { best is long b ? words.Fill(words.Daily_best_text, DisplayText.Whole(b)) : words.Daily_unplayed_text };
        if (rank is long r) parts.Add(words.Fill(words.Daily_rank_text, DisplayText.Whole(r)));
        if (DailyTexts.Streak(words, streak.StreakOn(_day)) is { Length: > 0 } days) parts.Add(days);
        Set(Title, "☀  " + words.Daily_button);
        Set(Line, string.Join("  ·  ", parts));

        Set(Panel_title, words.Daily_panel_title);
        Set(Day_text, DailySeed.Text(_day) + (DailyTexts.Streak(words, streak.StreakOn(_day)) is { Length: > 0 } s ? "  ·  " + s : ""));
        Set(Own_text, best is long own2
            ? words.Fill(words.Daily_panel_own_text, DisplayText.Whole(own2)) + (rank is long r2 ? "  ·  " + words.Fill(words.Daily_panel_rank_text, DisplayText.Whole(r2)) : "")
            : words.Daily_panel_own_none_text);
        Own_watch_button?.GameObject.SetActive(best is not null && OwnRecording() is not null);
        if (Own_watch_button is not null) SetLabel(Own_watch_button, "▶ " + words.Watch_button);
        Set(Next_text, DailyTexts.NextReward(words, streak, _day));
        if (Play_button is not null) SetLabel(Play_button, "▶  " + words.Daily_panel_play_button);
        if (Today_tab is not null) SetLabel(Today_tab, words.Daily_panel_today_tab);
        if (All_time_tab is not null) SetLabel(All_time_tab, words.Daily_panel_all_time_tab);
        ShowRows();
    }

    /// <summary>Bound to the board button beside the day's button: opens the day's panel and asks the board again.</summary>
    public void OpenPanel()
    {
        if (Panel is null || MM.IsLeaving) return;
        Runtime.Sounds.Play("button");
        _day = DailyPlay.Of(Runtime).Today;
        ShowTexts();
        Fetch();
        AnimatorOps.SetTrigger(Panel, "Open");
    }

    public void ClosePanel()
    {
        if (Panel is not null) AnimatorOps.SetTrigger(Panel, "Close");
    }

    /// <summary>The panel's play button: closes the panel and starts the day's run.</summary>
    public void Play()
    {
        ClosePanel();
        MM.Start_daily();
    }

    /// <summary>The panel's tabs: the day's board (false) or the all-time one (true).</summary>
    public void ShowBoard(bool allTime)
    {
        if (_showAllTime == allTime) return;
        Runtime.Sounds.Play("button");
        _showAllTime = allTime;
        ShowRows();
    }

    /// <summary>A tap on row <paramref name="row"/>: watches that line's run.</summary>
    public void WatchRow(int row)
    {
        if (row < 0 || row >= Shown.Count || Watch is null || Shown[row].RunId is not { } run || Online?.Reads is not { } reads) return;
        var line = Shown[row];
        Watch.Watch(line.Own ? Words.Watch_you_text : line.Name, line.Score, daily: !_showAllTime, fetch: done => reads.Recording(run, done));
    }

    /// <summary>The panel's own watch button: this device's best run of the day, from its own recording.</summary>
    public void WatchOwn()
    {
        var streak = DailyStreak.Load(Runtime.Storage, Runtime.Log);
        if (Watch is null || streak.BestOf(_day) is not long best || OwnRecording() is not { } path) return;
        Watch.Watch(Words.Watch_you_text, best, daily: true, fetch: done =>
        {
            var bytes = (byte[]?)null;
            try { bytes = File.ReadAllBytes(path); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            done(bytes, bytes is null ? WatchProblem.Unavailable : null);
        });
    }

    /// <summary>The watch screen went back: the panel shows again with its board.</summary>
    public void Returned()
    {
        ShowTexts();
        if (Panel is not null) AnimatorOps.SetTrigger(Panel, "Open");
    }

    /// <summary>The recording of this device's best run of today, when there is one.</summary>
    private string? OwnRecording()
    {
        var path = Path.Combine(Runtime.Storage.Folder, DailyPlay.BestRecordingFile);
        try { return File.Exists(path) && DayOfRecording(path) == _day ? path : null; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }

    /// <summary>The day a recording's run of the day names in its options (its first lines), or null.</summary>
    public static DateOnly? DayOfRecording(string path)
    {
        using var reader = new StreamReader(path);
        reader.ReadLine();
        for (var i = 0; i < 64 && reader.ReadLine() is { } line && line.StartsWith("arg ", StringComparison.Ordinal); i++)
            if (line.StartsWith("arg --daily=", StringComparison.Ordinal) && DailySeed.TryParse(line["arg --daily=".Length..], out var day)) return day;
        return null;
    }

    private void Fetch()
    {
        if (Online is not { Reads: { } reads } online)
        {
            ShowRows();
            return;
        }
        if (_fetching) return;
        _fetching = true;
        _failed = false;
        var player = online.PlayerId;
        var day = _day;
        var left = 2;
        void Done()
        {
            if (--left > 0) return;
            _fetching = false;
            if (Scene is { IsLive: true }) ShowTexts();
        }
        reads.Board(day, Lines, player, board =>
        {
            if (board is null) _failed = true;
            else _today = board;
            Done();
        });
        reads.Board(null, Lines, player, board =>
        {
            if (board is null) _failed = true;
            else _allTime = board;
            Done();
        });
        reads.Day(answer =>
        {
            if (answer is { } a && a.Day != day) Runtime.Log.Write(GameLogSource.Daily, $"The board's day is {DailySeed.Text(a.Day)}, this device's {DailySeed.Text(day)}");
            if (answer is { } b && b.Seed != DailySeed.Of(b.Day))
                Runtime.Log.Warning(GameLogSource.Daily, $"The board gives the day {DailySeed.Text(b.Day)} the seed {b.Seed}, not this game's {DailySeed.Of(b.Day)}: is it of another version?");
        });
        if (player is not null)
            reads.Days(player, days =>
            {
                if (days is null || Scene is not { IsLive: true }) return;
                // The board's record of the player's days fills in a streak this device lost.
                var streak = DailyStreak.Load(Runtime.Storage, Runtime.Log);
                if (streak.Merge(days) && streak.TrySave(Runtime.Storage, Runtime.Log))
                {
                    Runtime.Log.Write(GameLogSource.Daily, "The board's days of the run of the day fill in this device's streak");
                    ShowTexts();
                }
            });
    }

    private void ShowRows()
    {
        var words = Words;
        var online = Online is not null;
        var board = _showAllTime ? _allTime : _today is { } t && t.Day == _day ? t : null;
        var lines = board is null ? [] : board.Top.Take(Lines).ToList();
        if (board?.Own is { } own && !lines.Any(l => l.Own)) lines.Add(own);
        Shown = lines;
        for (var i = 0; i < Rows.Length; i++)
        {
            var row = Rows[i];
            var shown = i < lines.Count;
            row.GameObject.SetActive(shown);
            if (!shown) continue;
            var line = lines[i];
            SetChild(row, "Rank", "#" + DisplayText.Whole(line.Rank));
            SetChild(row, "Name", line.Own ? words.Watch_you_text + " (" + line.Name + ")" : line.Name);
            SetChild(row, "Score", DisplayText.Whole(line.Score));
            SetChild(row, "Play", line.RunId is null ? "" : "▶");
            row.Interactable = line.RunId is not null;
            if (row.GetComponent<Image>() is { } image) image.Color = line.Own ? Ui.Gold : DailyMenuBuilder.RowColour;
            _texts.Clear();
            row.GameObject.GetComponentsInChildren(_texts);
            foreach (var text in _texts) text.Color = line.Own ? Ui.Ink : Ui.Paper;
        }
        Today_tab?.GameObject.SetActive(online);
        All_time_tab?.GameObject.SetActive(online);
        ShowWeek(!online);
        Fit(online);
        if (Today_tab?.GetComponent<Image>() is { } todayLook) todayLook.Color = _showAllTime ? DailyMenuBuilder.RowColour : Ui.Accent;
        if (All_time_tab?.GetComponent<Image>() is { } allLook) allLook.Color = _showAllTime ? Ui.Accent : DailyMenuBuilder.RowColour;
        Set(Status_text, !online ? words.Daily_panel_offline_text
            : board is null ? _fetching ? words.Daily_panel_loading_text : _failed ? words.Daily_panel_failed_text : words.Daily_panel_loading_text
            : lines.Count == 0 ? words.Daily_panel_empty_text
            : words.Daily_panel_watch_hint);
    }

    /// <summary>The card as tall as what it shows: the whole board online, the streak's week without a board; its top
    /// edge stays where it is.</summary>
    private void Fit(bool online)
    {
        if (Card?.GetComponent<UiRect>() is not { } rect || Content is null) return;
        var height = online ? DailyMenuBuilder.CardHeight : DailyMenuBuilder.OfflineCardHeight;
        rect.Size = rect.Size with { Y = height };
        Card.Transform.LocalPosition = Card.Transform.LocalPosition with { Y = (DailyMenuBuilder.CardHeight - height) / 2 };
        Content.Transform.LocalPosition = Content.Transform.LocalPosition with { Y = height / 2 };
        // Without a board, the line that says so stands under the week.
        if (Status_text is not null)
            Status_text.Transform.LocalPosition = Status_text.Transform.LocalPosition with { Y = online ? -690 : -585 };
    }

    /// <summary>The streak's week: the days of the seven-day round it stands in, done ones in gold with a tick, the next
    /// one outlined, each with the stars its first run pays (the seventh its chest).</summary>
    private void ShowWeek(bool shown)
    {
        if (Week is null) return;
        Week.SetActive(shown);
        if (!shown) return;
        var streak = DailyStreak.Load(Runtime.Storage, Runtime.Log);
        var days = streak.StreakOn(_day);
        var next = days + 1;
        // The round of seven the next day's run falls in.
        var first = (next - 1) / DailyStreak.RewardDays * DailyStreak.RewardDays + 1;
        for (var i = 0; i < Week_days.Length; i++)
        {
            var day = first + i;
            var done = day <= days;
            Set(Week_days[i], done ? "✓" : DisplayText.Whole(day));
            var mark = Week_days[i].GameObject.Transform.Parent?.GameObject.GetComponent<Image>();
            if (mark is not null)
            {
                mark.Color = done ? Ui.Gold : DailyMenuBuilder.RowColour;
                mark.Border = day == next ? Ui.Gold : Color.Clear;
            }
            Week_days[i].Color = done ? Ui.Ink : Ui.Paper;
            var (stars, chest) = DailyStreak.RewardFor(day);
            Set(Week.Transform.Find("Reward " + (i + 1))?.GameObject.GetComponent<Text>(), "+" + DisplayText.Whole(stars) + " ★");
        }
    }

    private static void Set(Text? text, string value)
    {
        if (text is not null && text.Value != value) text.Value = value;
    }

    private static void SetLabel(Button button, string value) => Set(Ui.LabelOf(button), value);

    private static void SetChild(Button row, string name, string value) => Set(row.GameObject.Transform.Find(name)?.GameObject.GetComponent<Text>(), value);
}
