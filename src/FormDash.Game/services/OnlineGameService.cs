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
            _link = new BoardLink(server, Path.Combine(runtime.Storage.Folder, OutboxFolder), runtime, _tickets, Registered, view => Local.Board = view, handler);
        }
    }

    public Uri Server { get; }

    /// <summary>The profile, the sign-in question and the views.</summary>
    public LocalGameService Local { get; private set; }

    /// <summary>A new session starts over: the local service as a launch makes it (its profile read again from the
    /// file, no question open), the board's view kept.</summary>
    public void StartOver()
    {
        var board = Local.Board;
        Local = new LocalGameService(_runtime, GameServiceMode.Ask, _achievements, _player) { Board = board };
    }

    /// <summary>Tickets at hand for the player's next sessions.</summary>
    public int TicketsAtHand => _tickets?.Count(Server.ToString(), Local.Profile.PlayerId) ?? 0;

    public BoardSessionStart? StartSession() =>
        _tickets is null || !Local.IsAuthenticated ? null : _tickets.Take(Server.ToString(), Local.Profile.PlayerId);

    public void SessionEnded(byte[] recording, long? claim) => _link?.Submit(claim, recording);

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
        _link?.Start(profile.PlayerId, profile.Token, Local.IsAuthenticated ? profile.Player : null);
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

    /// <summary>Signs out: nothing more is reported to the board until the player signs in again, and a registration
    /// still waiting for the server is called off. The board's id and token stay in the profile, so signing in again
    /// goes on as the same player on the board rather than a new one; what the outbox already holds (set while signed
    /// in) is still sent.</summary>
    public void SignOut()
    {
        Local.SignOut();
        if (!Local.IsAuthenticated) _link?.SignedOut();
    }

    private Action<bool> OnSignIn(Action<bool> done) => ok =>
    {
        if (ok) _link?.SignedIn(Local.Profile.Player);
        done(ok);
    };

    public void ReportProgress(string achievementId, double percent, Action<bool> done) =>
        Local.ReportProgress(achievementId, percent, ok =>
        {
            if (ok && percent >= 100) _link?.Unlock(achievementId);
            done(ok);
        });

    /// <summary>The record goes to the profile's own scores; to the board it goes with the recording of the session that
    /// set it, which the host sends when the session ends.</summary>
    public void ReportScore(long score, string leaderboardId, Action<bool> done) => Local.ReportScore(score, leaderboardId, done);

    public void ShowAchievementsUI() => Local.ShowAchievementsUI();

    /// <summary>Tries the board again at once: sends what waits and fetches the board.</summary>
    public void SendNow() => _link?.Refresh();

    public void ShowLeaderboardUI()
    {
        _link?.Refresh();
        Local.ShowLeaderboardUI();
    }

    private void Registered(string playerId, string token)
    {
        Local.Profile.PlayerId = playerId;
        Local.Profile.Token = token;
        Local.WriteProfile();
    }

    public void Dispose() => _link?.Dispose();
}
