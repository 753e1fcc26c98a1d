using FormDash.Engine;

namespace FormDash.Game;

/// <summary>The game service of an online board (the host's <c>--game-service http://HOST:PORT</c>, or a server named
/// in the profile). What the game sees is the local service's, answered at once from the profile as ever: the
/// sign-in question, confirmations, the views, so a session plays the same whatever the network does, and plays
/// back the same. Behind it, a record the profile takes is sent to the board with the recording of the session that
/// set it, achievements follow it, and the leaderboard view shows the board with the player's rank; all of that
/// goes through <see cref="BoardLink"/> off the main thread. Played back from a recording, nothing is sent.</summary>
public sealed class OnlineGameService : IGameService, IDisposable
{
    /// <summary>The folder beside the save where sends wait until the board takes them.</summary>
    public const string OutboxFolder = "Outbox";

    private readonly Runtime _runtime;
    private readonly ISessionRecording? _recording;
    private readonly BoardLink? _link;

    public OnlineGameService(Runtime runtime, Uri server, IReadOnlyList<GameServiceAchievement> achievements, ISessionRecording? recording,
        bool network, string? player = null, HttpMessageHandler? handler = null)
    {
        _runtime = runtime;
        Server = server;
        _recording = recording;
        Local = new LocalGameService(runtime, GameServiceMode.Ask, achievements, player) { Board = BoardView.NotFetched };
        if (network)
            _link = new BoardLink(server, Path.Combine(runtime.Storage.Folder, OutboxFolder), runtime, Registered, view => Local.Board = view, handler);
    }

    public Uri Server { get; }

    /// <summary>The profile, the sign-in question and the views.</summary>
    public LocalGameService Local { get; }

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
            // Credentials belong to the board that gave them.
            if (profile.Server is not null) profile.PlayerId = profile.Token = null;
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

    public void ReportScore(long score, string leaderboardId, Action<bool> done) =>
        Local.ReportScore(score, leaderboardId, ok =>
        {
            if (ok) Send(score);
            done(ok);
        });

    public void ShowAchievementsUI() => Local.ShowAchievementsUI();

    /// <summary>Tries the board again at once: sends what waits and fetches the board.</summary>
    public void SendNow() => _link?.Refresh();

    public void ShowLeaderboardUI()
    {
        _link?.Refresh();
        Local.ShowLeaderboardUI();
    }

    /// <summary>The recording of this session so far goes with the new record: the board replays it to see the run.</summary>
    private void Send(long score)
    {
        if (_link is null) return;
        var recording = _recording?.Snapshot();
        if (recording is null)
        {
            _runtime.Log.Warning(GameLogSource.Service, $"Game service: no recording of this session; the record of {score} stays on this device");
            return;
        }
        _link.Submit(score, recording);
    }

    private void Registered(string playerId, string token)
    {
        Local.Profile.PlayerId = playerId;
        Local.Profile.Token = token;
        Local.WriteProfile();
    }

    public void Dispose() => _link?.Dispose();
}
