using FormDash.Engine;

namespace FormDash.Game;

/// <summary>The run of the day in the menu's scene: its button above the middle of the menu with the board button
/// beside it, the day's panel over the menu, and the watch screen above every panel.</summary>
internal static class DailyMenuBuilder
{
    public static readonly Color RowColour = Color.Hex("313C55");
    private static readonly Color Card = Color.Hex("263044");
    private static readonly Color Muted = Color.Hex("9AA6BF");
    private static readonly Color Soft = Color.Hex("C9D3E6");

    /// <summary>The day's button: where it stands on the menu's canvas.</summary>
    public const float ButtonX = -60, ButtonY = 215, ButtonWidth = 660, ButtonHeight = 150, BoardX = 355, BoardSize = 150;

    /// <summary>The day's panel's card: its height with a board, and without one.</summary>
    public const float CardWidth = 980, CardHeight = 1760, OfflineCardHeight = 880, RowStep = 88, RowHeight = 80;

    /// <summary>The watch screen's canvas order: over the menu's panels and the game service's screens, under a video.</summary>
    public const int WatchSortOrder = 950;

    public static DailyMenu Build(Scene scene, SceneObject canvas, SceneObject panels, Main_menu mm)
    {
        var daily = mm.GameObject.AddComponent(new DailyMenu { MM = mm });
        mm.Daily_menu = daily;
        ButtonRow(canvas, daily);
        Panel(panels, daily, mm);
        daily.Watch = WatchScreen(scene, daily, [canvas, panels]);
        return daily;
    }

    private static void ButtonRow(SceneObject canvas, DailyMenu daily)
    {
        var button = Ui.Panel(canvas, "Daily button", ButtonX, ButtonY, ButtonWidth, ButtonHeight, Color.Hex("F2994A"), radius: 46, blocksTouches: true);
        button.Border = Ui.Paper;
        daily.Button = button.GameObject.AddComponent(new Button());
        daily.Button.OnClick.AddListener(() => daily.MM.Start_daily());
        daily.Title = Ui.Label(button.GameObject, "Title", 0, 28, ButtonWidth - 40, 70, "☀  Run of the day", 54, Ui.Paper, bold: true, outline: true);
        daily.Title.Wrap = false;
        daily.Line = Ui.Label(button.GameObject, "Line", 0, -36, ButtonWidth - 40, 54, "", 38, Ui.Ink, bold: true);
        daily.Line.Wrap = false;
        var board = Ui.Button(canvas, "Daily board button", BoardX, ButtonY, BoardSize, BoardSize, Color.Hex("2F6FD6"), "", 10, daily.OpenPanel);
        MenuIcons.Leaderboard(Ui.Element(board.GameObject, "Icon", 0, 0, 128, 128));
    }

    private static void Panel(SceneObject canvas, DailyMenu daily, Main_menu mm)
    {
        var panel = Ui.Cover(canvas, "Daily panel");
        panel.AddComponent(new CanvasGroup { Alpha = 0 });
        Ui.Backdrop(panel, "Backdrop", Color.Hex("10141FB8"));
        var card = Ui.Panel(panel, "Card", 0, 0, CardWidth, CardHeight, Card, radius: 48, blocksTouches: true).GameObject;
        panel.AddComponent(new Animator { Controller = MenuAnimations.Panel("Daily panel") });
        daily.Panel = panel;
        daily.Card = card;
        // Everything on the card hangs from its top edge, so the card can be as tall as what it shows (DailyMenu.Fit).
        var top = Ui.Element(card, "Content", 0, CardHeight / 2, CardWidth, 0);
        daily.Content = top;

        daily.Panel_title = Ui.Label(top, "Title", -40, -95, CardWidth - 300, 110, "", 64, Ui.Paper, bold: true);
        daily.Panel_title.Wrap = false;
        var close = Ui.Button(top, "Daily close button", CardWidth / 2 - 80, -80, 104, 104, Color.Hex("3A4660"), "×", 64, daily.ClosePanel);
        mm.Close_buttons.Add(close);
        daily.Day_text = Ui.Label(top, "Day", 0, -180, 880, 56, "", 38, Muted);
        daily.Day_text.Wrap = false;

        var own = Ui.Panel(top, "Own row", 0, -280, 900, 110, RowColour, radius: 30).GameObject;
        daily.Own_text = Ui.Label(own, "Text", -120, 0, 620, 90, "", 38, Ui.Paper, bold: true, align: TextAlign.Left);
        daily.Own_text.Wrap = false;
        daily.Own_watch_button = Ui.Button(own, "Own watch button", 320, 0, 220, 86, Ui.Accent, "▶ Watch", 38, daily.WatchOwn);
        daily.Next_text = Ui.Label(top, "Next reward", 0, -370, 880, 56, "", 36, Ui.Gold, bold: true);
        daily.Next_text.Wrap = false;
        daily.Play_button = Ui.Button(top, "Daily play button", 0, -480, 640, 130, Ui.Good, "", 54, daily.Play);
        Ui.LabelOf(daily.Play_button).Wrap = false;

        // With a board: its two tabs, a line of what to do, and its rows.
        daily.Today_tab = Ui.Button(top, "Today tab", -165, -610, 320, 90, Ui.Accent, "", 40, () => daily.ShowBoard(false));
        daily.All_time_tab = Ui.Button(top, "All time tab", 165, -610, 320, 90, RowColour, "", 40, () => daily.ShowBoard(true));
        daily.Status_text = Ui.Label(top, "Status", 0, -690, 880, 56, "", 34, Soft);

        var rows = new List<Button>();
        var y = -770f;
        for (var i = 0; i <= DailyMenu.Lines; i++, y -= RowStep)
        {
            var index = i;
            var row = Ui.Panel(top, "Daily row " + i, 0, y, 900, RowHeight, RowColour, radius: 24, blocksTouches: true).GameObject;
            var button = row.AddComponent(new Button());
            button.OnClick.AddListener(() => daily.WatchRow(index));
            Ui.Label(row, "Rank", -370, 0, 130, 70, "", 40, Ui.Paper, bold: true);
            var name = Ui.Label(row, "Name", -40, 0, 500, 70, "", 38, Ui.Paper, align: TextAlign.Left);
            name.Wrap = false;
            Ui.Label(row, "Score", 300, 0, 160, 70, "", 44, Ui.Paper, bold: true);
            Ui.Label(row, "Play", 410, 0, 60, 70, "", 36, Ui.Paper, bold: true);
            row.SetActive(false);
            rows.Add(button);
        }
        daily.Rows = rows.ToArray();

        // Without a board: the streak's week, each day a mark with the stars its first run pays, the seventh's chest.
        var week = Ui.Element(top, "Streak week", 0, -730, 900, 200);
        var days = new List<Text>();
        for (var i = 0; i < DailyStreak.RewardDays; i++)
        {
            var x = (i - 3) * 124;
            var mark = Ui.Panel(week, "Day " + (i + 1), x, 20, 110, 110, RowColour, ImageShape.Circle);
            days.Add(Ui.Label(mark.GameObject, "Text", 0, 0, 100, 90, "", 44, Ui.Paper, bold: true));
            Ui.Label(week, "Reward " + (i + 1), x, -70, 124, 50, "", 30, Soft, bold: true);
        }
        MenuIcons.Chest(week, "Chest", 3 * 124 + 34, 58, 0.28f);
        daily.Week = week;
        daily.Week_days = days.ToArray();
        week.SetActive(false);
    }

    private static WatchScreen WatchScreen(Scene scene, DailyMenu daily, SceneObject[] hidden)
    {
        var canvas = Ui.Canvas(scene, "Watch canvas", WatchSortOrder);
        var root = Ui.Cover(canvas, "Watch screen");
        var watch = canvas.AddComponent(new WatchScreen { Daily = daily, Root = root, Hidden = hidden });

        // While a run plays: a bar across the top, over the watched run's own corner buttons; the way back at its left,
        // pause and the speeds at its right, whatever the window's width.
        var bar = Ui.Anchored(Ui.Panel(root, "Bar", 0, 860, Engine.Canvas.ReferenceWidth, 200, Color.Hex("161C2B"), ImageShape.Rectangle, blocksTouches: true).GameObject,
            UiAnchor.Top);
        bar.GetComponent<UiRect>()!.Stretch = new System.Numerics.Vector2(1, 0);
        watch.Bar = bar;
        watch.Back_button = Ui.Anchored(Ui.Button(bar, "Watch back button", -400, 30, 230, 100, Color.Hex("3A4660"), "‹  Board", 40, watch.Back), UiAnchor.Left);
        watch.Title = Ui.Label(bar, "Title", -80, 30, 380, 90, "", 38, Ui.Paper, bold: true);
        watch.Title.Wrap = false;
        watch.Pause_button = Ui.Anchored(Ui.Button(bar, "Watch pause button", 175, 30, 110, 100, Ui.Accent, "‖", 54, watch.TogglePause), UiAnchor.Right);
        var speeds = new List<Button>();
        for (var i = 0; i < FormDash.Game.WatchScreen.Speeds.Length; i++)
        {
            var speed = FormDash.Game.WatchScreen.Speeds[i];
            speeds.Add(Ui.Anchored(Ui.Button(bar, $"Watch speed {speed}", 290 + i * 92, 30, 84, 100, RowColour, speed + "×", 38, () => watch.SetSpeed(speed)), UiAnchor.Right));
        }
        watch.Speed_buttons = speeds.ToArray();
        watch.Hint = Ui.Label(bar, "Keys", 0, -48, 1000, 44, "", 28, Soft);
        watch.Hint.Wrap = false;
        var track = Ui.Panel(bar, "Progress background", 0, -88, Engine.Canvas.ReferenceWidth, 14, Color.Hex("3B4660"), ImageShape.Rectangle);
        track.GameObject.GetComponent<UiRect>()!.Stretch = new System.Numerics.Vector2(1, 0);
        watch.Progress_bar = Ui.Panel(bar, "Progress", 0, -88, Engine.Canvas.ReferenceWidth, 14, Ui.Gold, ImageShape.Rectangle);
        watch.Progress_bar.GameObject.GetComponent<UiRect>()!.Stretch = new System.Numerics.Vector2(1, 0);
        watch.Progress_bar.FillMethod = FillMethod.Horizontal;
        watch.Progress_bar.FillAmount = 0;
        bar.SetActive(false);

        // While the run is fetched and made ready, or when it cannot be watched: a card over a backdrop.
        var card = Ui.Cover(root, "Wait");
        Ui.Backdrop(card, "Backdrop", Color.Hex("0B0F1AE6"));
        var box = Ui.Panel(card, "Card", 0, 0, 860, 420, Card, radius: 44, blocksTouches: true).GameObject;
        watch.Card_text = Ui.Label(box, "Text", 0, 70, 780, 200, "", 44, Ui.Paper, bold: true);
        watch.Card_back_button = Ui.Button(box, "Watch card back button", 0, -120, 360, 110, Color.Hex("3A4660"), "‹  Board", 44, watch.Back);
        watch.Card = card;
        root.SetActive(false);

        var keys = scene.Keys;
        keys.Bind(Key.Escape, watch.Back_button);
        keys.Bind(Key.Escape, watch.Card_back_button);
        keys.Bind(Key.Space, watch.Pause_button);
        keys.Bind(Key.P, watch.Pause_button);
        keys.Bind(Key.Digit1, speeds[0]);
        keys.Bind(Key.Digit2, speeds[1]);
        keys.Bind(Key.Digit4, speeds[2]);
        return watch;
    }
}
