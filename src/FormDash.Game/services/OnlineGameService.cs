using FormDash.Engine;

namespace FormDash.Game;

/// <summary>The game service of an online board (the host's <c>--game-service http://HOST:PORT</c>, or a server named
/// in the profile). What the game sees is the local service's, answered at once from the profile as ever: the
/// sign-in question, confirmations, the views, so a session plays the same whatever the network does, and plays
/// back the same. Behind it, the host's sessions are bound to the player by the board's tickets
/// (<see cref="IBoardSessions"/>) and every finished session's recording is sent, achievements follow, and the
/// leaderboard view shows the board with the player's rank; all of that goes through <see cref="BoardLink"/> off the
/// main thread. Played back from a recording, nothing is sent.</summary>
public sealed class OnlineGameService : IGameService, IBoardSessions, IDisposable
{
    /// <summary>The folder beside the save where sends wait until the board takes them.</summary>
    public const string OutboxFolder = "Outbox";

    private readonly Runtime _runtime;
    private readonly IReadOnlyList<GameServiceAchievement> _achievements;
    private readonly string? _player;
    private readonly BoardLink? _link;
    private readonly BoardTickets? _tickets;

    /// <param name="clock">this computer's clock, which the board's is reckoned from (the tests give one of their own)</param>
    public OnlineGameService(Runtime runtime, Uri server, IReadOnlyList<GameServiceAchievement> achievements, bool network, string? player = null,
        HttpMessageHandler? handler = null, TimeProvider? clock = null)
    {
        _runtime = runtime;
        _achievements = achievements;
        _player = player;
        Server = server;
        Local = new LocalGameService(runtime, GameServiceMode.Ask, achievements, player) { Board = BoardView.NotFetched };
        if (network)
        {
            _tickets = BoardTickets.Load(runtime.Storage.Folder, clock);
            _link = new BoardLink(server, Path.Combine(runtime.Storage.Folder, OutboxFolder), runtime, _tickets, Credentials, view => Local.Board = view,
                // The answers that change what the game does come in through the input queue, at a frame a recording
                // keeps: a kept session is answered by the record it claims.
                (send, kept) =>
                {
                    if (_claims.TryRemove(send, out var claim)) runtime.Input.ServiceAnswer(kept ? RecordKept : RecordRefused, claim);
                },
                reason =>
                {
                    _refusal = reason;
                    runtime.Input.ServiceAnswer(NameRefused, 0);
                },
                handler);
            Reads = new BoardReads(server, runtime, handler);
        }
    }

    /// <summary>The answers of the board that reach the game through its input queue (<see cref="Answered"/>).</summary>
    public const int RecordKept = 1, RecordRefused = 2, NameRefused = 3;

    // Records the menu posted, waiting for the answer that the session which set them is kept; and records whose
    // session was kept before the menu posted them. Both belong to one session (cleared at a start over), so a
    // session plays back as it went.
    private readonly Dictionary<int, Action<bool>> _reports = new();
    private readonly HashSet<int> _keptClaims = new();

    // The claims of the sessions handed to the link, by their number (the link answers from its own thread).
    private readonly System.Collections.Concurrent.ConcurrentDictionary<int, int> _claims = new();
    private int _sends;
    private string? _refusal;
    private bool _nameDeclined;
    private BoardNamePrompt? _prompt;

    /// <summary>The connection to the board, for the tests; null when nothing is sent (a replay).</summary>
    internal BoardLink? Link => _link;

    /// <summary>The board-name question, while it is shown.</summary>
    internal BoardNamePrompt? NamePrompt => _prompt;

    public Uri Server { get; }

    /// <summary>The board's reads for the run of the day and for watching runs; null when played back from a recording.</summary>
    public BoardReads? Reads { get; }

    /// <summary>The player's id on the board, once registered.</summary>
    public string? PlayerId => Local.Profile.PlayerId;

    /// <summary>The profile, the sign-in question and the views.</summary>
    public LocalGameService Local { get; private set; }

    /// <summary>A new session starts over: the local service as a launch makes it (its profile read again from the
    /// file, no question open), the board's view kept.</summary>
    public void StartOver()
    {
        var board = Local.Board;
        Local = new LocalGameService(_runtime, GameServiceMode.Ask, _achievements, _player) { Board = board };
        _reports.Clear();
        _keptClaims.Clear();
        // The question belonged to the scene that is gone; the next sign-in or menu start asks again.
        _prompt = null;
    }

    /// <summary>Tickets at hand for the player's next sessions.</summary>
    public int TicketsAtHand => _tickets?.Count(Server.ToString(), Local.Profile.PlayerId) ?? 0;

    public BoardSessionStart? StartSession() =>
        _tickets is null || !Local.IsAuthenticated ? null : _tickets.Take(Server.ToString(), Local.Profile.PlayerId);

    /// <summary>A finished session goes to the outbox and the board (off the main thread), marked with the day of its
    /// run of the day when it holds one. When it raised the record, the answer that it is kept reaches the menu's post
    /// of that record (<see cref="ReportScore"/>).</summary>
    public void SessionEnded(byte[] recording, long? claim, DateOnly? daily = null)
    {
        if (_link is null) return;
        var send = Interlocked.Increment(ref _sends);
        if (claim is long c) _claims[send] = (int)Math.Clamp(c, 0, int.MaxValue);
        _link.Submit(claim, recording, claim is null ? 0 : send, daily);
    }

    /// <summary>Sends waiting in the outbox.</summary>
    public int Waiting => _link?.Waiting ?? 0;

    /// <summary>The board's address in a <c>--game-service</c> value or a profile (http or https), or null.</summary>
    public static Uri? ServerOf(string? text) =>
        Uri.TryCreate(text, UriKind.Absolute, out var uri) && uri.Scheme is "http" or "https" && uri.Host.Length > 0 ? uri : null;

    public void Activate()
    {
        Local.Activate();
        var profile = Local.Profile;
        var server = Server.ToString();
        if (profile.Server != server)
        {
            // Credentials belong to the board that gave them, and so do its tickets.
            if (profile.Server is not null)
            {
                profile.PlayerId = profile.Token = null;
                _tickets?.Clear();
            }
            profile.Server = server;
            Local.WriteProfile();
        }
        _link?.Start(profile.PlayerId, profile.Token, Local.IsAuthenticated && profile.NameChosen ? profile.Player : null);
        // A player signed in from an earlier launch without a board name is asked for it once the scene is up.
        if (Local.IsAuthenticated && !profile.NameChosen && !_nameDeclined)
            _runtime.Post(() =>
            {
                if (Local.IsAuthenticated && !Local.Profile.NameChosen && !_nameDeclined) AskName(null);
            });
        // The day of the run of the day is the board's: its clock as the tickets learnt it.
        if (_tickets is not null) DailyPlay.Of(_runtime).BoardOffsetMs = _tickets.ClockOffsetMs;
    }

    public bool IsAuthenticated => Local.IsAuthenticated;

    public string PlayerName => Local.PlayerName;

    public bool IsSigningIn => Local.IsSigningIn;

    public event Action? Changed
    {
        add => Local.Changed += value;
        remove => Local.Changed -= value;
    }

    public void Authenticate(Action<bool> done) => Local.Authenticate(OnSignIn(done));

    /// <summary>The settings' "Sign in": asked again even after "not now"; a player new to the board is registered.</summary>
    public void SignIn(Action<bool> done) => Local.SignIn(OnSignIn(done));

    /// <summary>Signs out: nothing more is reported to the board until the player signs in again, and no registration
    /// is made (one already sent to the server is not called back). The board's id and token stay in the profile, so
    /// signing in again goes on as the same player on the board rather than a new one; what the outbox already holds
    /// (set while signed in) is still sent.</summary>
    public void SignOut()
    {
        Local.SignOut();
        if (Local.IsAuthenticated) return;
        _link?.SignedOut();
        _prompt?.Close();
    }

    /// <summary>A signed-in player is registered under the name chosen for the board; a player who has not chosen one
    /// is asked for it first (once a session, unless the board refuses the name).</summary>
    private Action<bool> OnSignIn(Action<bool> done) => ok =>
    {
        if (ok)
        {
            if (Local.Profile.NameChosen) _link?.SignedIn(Local.Profile.Player);
            else if (!_nameDeclined) AskName(null);
        }
        done(ok);
    };

    /// <summary>Shows the board-name question with the name to change (the profile's: the system's login name at
    /// first) and, after a refusal, the board's reason.</summary>
    private void AskName(string? refusal)
    {
        if (_prompt is not null || Local.IsSigningIn || _runtime.ActiveScene is not { } scene) return;
        _prompt = BoardNamePrompt.Open(scene, Local.Profile.Player, refusal, scene.FindComponent<Languages>()?.choosed_language, NameAnswered);
    }

    /// <summary>The board-name question was answered: a name to register under, or null for "not now".</summary>
    private void NameAnswered(string? name)
    {
        _prompt = null;
        if (name is null)
        {
            // Not asked again this session; the next sign-in or launch asks again.
            _nameDeclined = true;
            return;
        }
        var profile = Local.Profile;
        profile.Rename(name);
        profile.NameChosen = true;
        Local.WriteProfile();
        _runtime.Log.Write(GameLogSource.Service, $"Game service: the board name is '{profile.Player}'");
        if (Local.IsAuthenticated) _link?.SignedIn(profile.Player);
    }

    /// <summary>An answer of the board, as the input queue hands it over (live, or from a recording).</summary>
    public void Answered(int notice, int subject)
    {
        switch (notice)
        {
            case RecordKept or RecordRefused:
                if (_reports.Remove(subject, out var done)) done(notice == RecordKept);
                else if (notice == RecordKept) _keptClaims.Add(subject);
                break;
            case NameRefused:
                var reason = _refusal;
                _refusal = null;
                Local.Profile.NameChosen = false;
                Local.WriteProfile();
                if (Local.IsAuthenticated) AskName(reason ?? "");
                break;
        }
    }

    public void ReportProgress(string achievementId, double percent, Action<bool> done) =>
        Local.ReportProgress(achievementId, percent, ok =>
        {
            if (ok && percent >= 100) _link?.Unlock(achievementId);
            done(ok);
        });

    /// <summary>A record the profile takes goes to the board with the recording of the session that set it, which the
    /// host sends when that session ends. The record counts as posted (<paramref name="done"/> with true) once that
    /// recording is kept for the board: in the outbox, or taken by the board when only memory could hold it. That
    /// answer comes through the input queue, so a replay gets it at the frame the session did.</summary>
    public void ReportScore(long score, string leaderboardId, Action<bool> done) =>
        Local.ReportScore(score, leaderboardId, ok =>
        {
            if (!ok)
            {
                done(false);
                return;
            }
            var claim = (int)Math.Clamp(score, 0, int.MaxValue);
            if (_keptClaims.Remove(claim)) done(true);
            else _reports[claim] = done;
        });

    public void ShowAchievementsUI() => Local.ShowAchievementsUI();

    /// <summary>Tries the board again at once: sends what waits and fetches the board.</summary>
    public void SendNow() => _link?.Refresh();

    public void ShowLeaderboardUI()
    {
        _link?.Refresh();
        Local.ShowLeaderboardUI();
    }

    /// <summary>The board registered the player (an id and a token) or no longer takes the token (both null): then a
    /// signed-in player is registered again under the same name.</summary>
    private void Credentials(string? playerId, string? token)
    {
        Local.Profile.PlayerId = playerId;
        Local.Profile.Token = token;
        Local.WriteProfile();
        if (token is null && Local.IsAuthenticated && Local.Profile.NameChosen) _link?.SignedIn(Local.Profile.Player);
    }

    public void Dispose()
    {
        _link?.Dispose();
        Reads?.Dispose();
    }
}
