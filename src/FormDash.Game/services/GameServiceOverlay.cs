using System.Globalization;
using System.Numerics;
using FormDash.Engine;

namespace FormDash.Game;

/// <summary>One of the game service's own screens drawn above the active scene: the sign-in question, the
/// achievements view or the leaderboard view. A dark backdrop takes every touch, so nothing under it can be
/// pressed; its close control (a button, or Escape, bound to that button) leaves it; Enter answers the sign-in
/// question with yes. It fades in briefly and tells the service once
/// when it goes, for whatever reason.</summary>
internal sealed class GameServiceOverlay : Component, IUpdate, IDestroyed
{
    /// <summary>Canvas order: above every panel of the scenes, below an advertisement's overlay.</summary>
    public const int SortOrder = 900;

    private const float FadeSeconds = 0.15f;
    private const float AchievementStep = 290f;
    private const float ScoreStep = 112f;

    /// <summary>The strip at the foot of an online board's card for what the board says of this device's progress.</summary>
    private const float NoticeHeight = 140f;
    private static readonly Color Card = Color.Hex("263044");
    private static readonly Color Row = Color.Hex("313C55");
    private static readonly Color Muted = Color.Hex("9AA6BF");
    private static readonly Color Soft = Color.Hex("C9D3E6");

    private LocalGameService _service = null!;
    private CanvasGroup _group = null!;
    private SceneObject _card = null!;
    private bool _isSignIn;
    private bool _ended;
    private float _age;

    /// <summary>The view shown; null for the sign-in question.</summary>
    public GameServiceView? View { get; private set; }

    /// <summary>The close control: the view's close button, or the sign-in question's "not now".</summary>
    public Button CloseButton { get; private set; } = null!;

    public static GameServiceOverlay OpenSignIn(Scene scene, LocalGameService service, Language? language)
    {
        var overlay = Open(scene, "Game service sign-in", service, 900, 760);
        overlay._isSignIn = true;
        var card = overlay._card;
        Ui.Label(card, "Title", 0, 280, 800, 90, BuiltInLanguage.Or(language).Game_service_title, 60, Ui.Paper, bold: true);
        Ui.Panel(card, "Avatar", 0, 140, 140, 140, Ui.Accent, ImageShape.Circle);
        Ui.Label(card, "Initial", 0, 140, 140, 140, Initial(service.Player), 80, Ui.Paper, bold: true);
        var question = Fill(BuiltInLanguage.Or(language).Game_service_sign_in_text, service.Player);
        Ui.Label(card, "Question", 0, -20, 800, 150, question, 44, Soft);
        var signIn = Ui.Button(card, "Sign in", 0, -170, 620, 130, Ui.Good,
            BuiltInLanguage.Or(language).Game_service_sign_in_button, 54, () => overlay.Answer(true));
        overlay.CloseButton = Ui.Button(card, "Not now", 0, -310, 620, 110, Color.Hex("3A4660"),
            BuiltInLanguage.Or(language).Game_service_not_now_button, 46, () => overlay.Answer(false));
        scene.Keys.Bind(Key.Enter, signIn);
        scene.Keys.Bind(Key.Escape, overlay.CloseButton);
        return overlay;
    }

    public static GameServiceOverlay OpenView(Scene scene, GameServiceView view, LocalGameService service, Language? language)
    {
        // The card fits what it lists: three achievements, or up to ten scores.
        var achievements = view == GameServiceView.Achievements;
        // An online board's card is always as tall as a full board, whatever has come from the server yet, so its
        // close button stands in one place.
        var height = achievements
            ? 300 + AchievementStep * service.Achievements.Count
            : service.Board is not null ? 420 + ScoreStep * (BoardView.Lines + 1) + NoticeHeight : 420 + ScoreStep * Math.Max(3, service.Profile.Scores.Count);
        var overlay = Open(scene, achievements ? "Game service achievements" : "Game service leaderboard", service, 980, height);
        overlay.View = view;
        var card = overlay._card;
        var top = height / 2f;
        var title = achievements
            ? BuiltInLanguage.Or(language).Game_service_achievements_title
            : BuiltInLanguage.Or(language).Game_service_leaderboard_title;
        Ui.Label(card, "Title", -40, top - 100, 760, 100, title, 68, Ui.Paper, bold: true);
        Ui.Label(card, "Player", 0, top - 185, 880, 60,
            Fill(BuiltInLanguage.Or(language).Game_service_player_text, service.Player), 38, Muted);
        overlay.CloseButton = Ui.Button(card, "Close", 410, top - 90, 110, 110, Color.Hex("3A4660"), "×", 70, overlay.Close);
        scene.Keys.Bind(Key.Escape, overlay.CloseButton);
        if (achievements) AchievementRows(card, top - 370, service, language);
        else if (service.Board is { } board) BoardRows(card, top, board, language);
        else ScoreRows(card, top, service, language);
        return overlay;
    }

    private static GameServiceOverlay Open(Scene scene, string name, LocalGameService service, float width, float height)
    {
        var root = Ui.Canvas(scene, name, SortOrder);
        var group = root.AddComponent(new CanvasGroup { Alpha = 0.5f });
        Ui.Backdrop(root, "Backdrop", Color.Hex("0B0F1AE6"));
        var card = Ui.Panel(root, "Card", 0, 0, width, height, Card, radius: 44, blocksTouches: true).GameObject;
        card.Transform.LocalScale = new Vector3(0.92f, 0.92f, 1);
        var overlay = root.AddComponent(new GameServiceOverlay());
        overlay._service = service;
        overlay._group = group;
        overlay._card = card;
        return overlay;
    }

    private static void AchievementRows(SceneObject card, float y, LocalGameService service, Language? language)
    {
        foreach (var a in service.Achievements)
        {
            var unlock = service.Profile.UnlockOf(a.Id);
            var row = Ui.Panel(card, "Achievement " + a.Id, 0, y, 900, 250, Row, radius: 32).GameObject;
            Ui.Panel(row, "Badge", -350, 0, 150, 150, unlock is null ? Color.Hex("4A5570") : Ui.Gold, ImageShape.Circle);
            Ui.Label(row, "Mark", -350, 0, 150, 150, unlock is null ? "?" : "★", 84, unlock is null ? Muted : Ui.Ink, bold: true);
            Ui.Label(row, "Name", 90, 70, 640, 70, a.Name(language), 50, Ui.Paper, bold: true, align: TextAlign.Left);
            Ui.Label(row, "Asks", 90, 0, 640, 60, a.Asks(language), 38, Soft, align: TextAlign.Left);
            var state = unlock is null
                ? BuiltInLanguage.Or(language).Game_service_locked_text
                : Fill(BuiltInLanguage.Or(language).Game_service_unlocked_text, When(unlock.Unlocked));
            Ui.Label(row, "State", 90, -70, 640, 56, state, 36, unlock is null ? Muted : Ui.Good, bold: unlock is not null, align: TextAlign.Left);
            y -= AchievementStep;
        }
    }

    private static void ScoreRows(SceneObject card, float top, LocalGameService service, Language? language)
    {
        var scores = service.Profile.Scores;
        if (scores.Count == 0)
        {
            Ui.Label(card, "No scores", 0, top - 420, 820, 240,
                BuiltInLanguage.Or(language).Game_service_no_scores_text, 48, Soft);
            return;
        }
        var header = Ui.Element(card, "Header", 0, top - 300, 900, 70);
        Ui.Label(header, "Rank", -330, 0, 180, 60, BuiltInLanguage.Or(language).Game_service_rank_text, 36, Muted, bold: true);
        Ui.Label(header, "Score", -110, 0, 240, 60, BuiltInLanguage.Or(language).Game_service_score_text, 36, Muted, bold: true);
        Ui.Label(header, "Date", 240, 0, 400, 60, BuiltInLanguage.Or(language).Game_service_date_text, 36, Muted, bold: true);
        var y = top - 395;
        for (var i = 0; i < scores.Count; i++)
        {
            var best = i == 0;
            var row = Ui.Panel(card, "Score " + (i + 1).ToString(CultureInfo.InvariantCulture), 0, y, 900, 100, best ? Ui.Gold : Row, radius: 26).GameObject;
            var ink = best ? Ui.Ink : Ui.Paper;
            Ui.Label(row, "Rank", -330, 0, 180, 80, "#" + DisplayText.Whole(i + 1), 44, ink, bold: true);
            Ui.Label(row, "Score", -110, 0, 240, 80, DisplayText.Whole(scores[i].Score), 48, ink, bold: true);
            Ui.Label(row, "Date", 240, best ? 18 : 0, 400, best ? 50 : 80, When(scores[i].Date), 34, best ? Ui.Ink : Soft);
            if (best)
                Ui.Label(row, "Best", 240, -26, 400, 44, BuiltInLanguage.Or(language).Game_service_best_text, 32, Ui.Ink, bold: true);
            y -= ScoreStep;
        }
    }

    /// <summary>The online board's lines: rank, name and score, the player's own line marked, and the player's rank
    /// below when it is not among them; a board not yet fetched says so.</summary>
    private static void BoardRows(SceneObject card, float top, BoardView board, Language? language)
    {
        if (board.OffChain)
            Ui.Label(card, "Off the board", 0, top - 420 - ScoreStep * (BoardView.Lines + 1) + 10, 880, NoticeHeight - 20,
                BuiltInLanguage.Or(language).Game_service_off_board_text, 34, Ui.Gold);
        if (board.Top.Count == 0)
        {
            Ui.Label(card, "No scores", 0, top - 420, 820, 240,
                board.Fetched ? BuiltInLanguage.Or(language).Game_service_no_scores_text : "…", 48, Soft);
            return;
        }
        var header = Ui.Element(card, "Header", 0, top - 300, 900, 70);
        Ui.Label(header, "Rank", -330, 0, 180, 60, BuiltInLanguage.Or(language).Game_service_rank_text, 36, Muted, bold: true);
        Ui.Label(header, "Score", 300, 0, 240, 60, BuiltInLanguage.Or(language).Game_service_score_text, 36, Muted, bold: true);
        var y = top - 395;
        var lines = board.Top.Take(BoardView.Lines).ToList();
        if (board.Own is { } own && !lines.Contains(own)) lines.Add(own);
        for (var i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            var row = Ui.Panel(card, "Score " + (i + 1).ToString(CultureInfo.InvariantCulture), 0, y, 900, 100, line.Own ? Ui.Gold : Row, radius: 26).GameObject;
            var ink = line.Own ? Ui.Ink : Ui.Paper;
            Ui.Label(row, "Rank", -330, 0, 180, 80, "#" + DisplayText.Whole(line.Rank), 44, ink, bold: true);
            Ui.Label(row, "Name", -20, 0, 420, 80, line.Name, 40, ink, align: TextAlign.Left);
            Ui.Label(row, "Score", 300, 0, 240, 80, DisplayText.Whole(line.Score), 48, ink, bold: true);
            y -= ScoreStep;
        }
    }

    public void Update() => FadeIn(ref _age, Time.DeltaTime, _group, _card);

    /// <summary>A service screen's first moments: the backdrop from half to full and the card from a little smaller
    /// to its size, over <see cref="FadeSeconds"/> of <paramref name="age"/>.</summary>
    internal static void FadeIn(ref float age, float deltaTime, CanvasGroup group, SceneObject card)
    {
        if (age >= FadeSeconds) return;
        age += deltaTime;
        var t = Math.Clamp(age / FadeSeconds, 0, 1);
        group.Alpha = 0.5f + 0.5f * t;
        var s = 0.92f + 0.08f * t;
        card.Transform.LocalScale = new Vector3(s, s, 1);
    }

    /// <summary>Leaves the screen: a view closes; the sign-in question counts it as "not now".</summary>
    public void Close()
    {
        if (_isSignIn) Answer(false);
        else End();
    }

    private void Answer(bool signIn)
    {
        if (_ended) return;
        End();
        _service.AnswerSignIn(signIn, remember: true);
    }

    private void End()
    {
        if (_ended) return;
        _ended = true;
        Runtime.Sounds.Play("button");
        if (!_isSignIn) _service.ViewClosed(this);
        Destroy(GameObject);
    }

    public void OnDestroyed()
    {
        // The scene went away under the screen: a view just goes; an unanswered question counts as a failed
        // sign-in that is asked again next time.
        if (_ended) return;
        _ended = true;
        if (_isSignIn) _service.AnswerSignIn(false, remember: false);
        else _service.ViewClosed(this);
    }

    /// <summary>A date and time in local time, year first ("2026-12-23 13:45"): one form that reads the same in every
    /// language of the game, whatever the system's region (a US date beside German texts would read as a different
    /// day).</summary>
    private static string When(DateTime utc) => utc.ToLocalTime().ToString("yyyy'-'MM'-'dd HH':'mm", CultureInfo.InvariantCulture);

    private static string Initial(string player) => player.Length > 0 ? char.ToUpper(player[0], CultureInfo.CurrentCulture).ToString() : "?";

    private static string Fill(string format, object arg) => DisplayText.Fill(format, arg);
}
