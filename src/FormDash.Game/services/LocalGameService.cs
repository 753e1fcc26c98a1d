using FormDash.Engine;

namespace FormDash.Game;

/// <summary>The game's own game service. It keeps a profile file, <see cref="FileName"/>, in the storage folder
/// (replaced atomically at every change): the player's name, the sign-in, the unlocked achievements with their
/// dates and the best ten scores. It draws its own views above the active scene: the sign-in question, the
/// achievements and the leaderboard.
/// <para>Completion actions run on the main thread: a sign-in's and a score's at the start of the next frame; an
/// achievement report's during the report call, except in <see cref="GameServiceMode.Late"/>, where every
/// confirmation comes at the start of the next frame. Each action runs exactly once.</para></summary>
public sealed class LocalGameService : IGameService
{
    public const string FileName = "GameService.json";

    /// <summary>The largest profile read: a real one holds a few kilobytes, so a larger one is damaged and is refused
    /// without being read.</summary>
    public const long MaxProfileBytes = 1 << 20;

    private readonly Runtime _runtime;
    private readonly IReadOnlyList<GameServiceAchievement> _achievements;
    private readonly string _defaultPlayer;
    private readonly List<Action<bool>> _waitingForSignIn = new();
    private GameServiceProfile? _profile;
    private GameServiceOverlay? _signInPanel;
    private GameServiceOverlay? _view;

    public LocalGameService(Runtime runtime, GameServiceMode mode, IReadOnlyList<GameServiceAchievement> achievements, string? player = null)
    {
        _runtime = runtime;
        Mode = mode;
        _achievements = achievements;
        _defaultPlayer = GameServiceProfile.CleanName(player ?? SystemUserName());
    }

    public GameServiceMode Mode { get; }

    /// <summary>The profile as loaded (or freshly made); read it for the views and tests.</summary>
    public GameServiceProfile Profile => _profile ??= LoadProfile();

    public IReadOnlyList<GameServiceAchievement> Achievements => _achievements;

    /// <summary>The online board the leaderboard view shows in place of the profile's own scores, or null.</summary>
    public BoardView? Board { get; set; }

    /// <summary>On while the sign-in question is shown.</summary>
    public bool IsAskingSignIn => _signInPanel is not null;

    /// <summary>The view shown (achievements or leaderboard), if any.</summary>
    public GameServiceView? OpenView => _view?.View;

    /// <summary>Achievement reports received, whatever their outcome.</summary>
    public int ProgressReports { get; private set; }

    /// <summary>Score reports received, whatever their outcome.</summary>
    public int ScoreReports { get; private set; }

    /// <summary>The profile was damaged at this start: it came back as the write before its last change kept it, or
    /// started afresh. Either way the last changes may be gone, and the game can give back the achievements and the
    /// record it knows the service had confirmed (<see cref="RestoreLost"/>).</summary>
    public bool ProfileLost { get; private set; }

    /// <summary>The mode named by the host's option ("ask", "signed-in", "offline", "fail", "late", any case);
    /// null for an unknown name.</summary>
    public static GameServiceMode? ParseMode(string? name) => name?.Trim().ToLowerInvariant() switch
    {
        "ask" or "" or null => GameServiceMode.Ask,
        "signed-in" => GameServiceMode.SignedIn,
        "offline" => GameServiceMode.Offline,
        "fail" => GameServiceMode.Fail,
        "late" => GameServiceMode.Late,
        _ => null,
    };

    public void Activate()
    {
        var profile = Profile;
        // The modes that start signed in say so in the profile too, so a later start in "ask" mode finds the
        // player signed in.
        if (Mode is GameServiceMode.SignedIn or GameServiceMode.Fail or GameServiceMode.Late && !profile.SignedIn)
        {
            profile.SignedIn = true;
            profile.SignInAnswered = true;
            TryWrite();
        }
    }

    /// <summary>Signed in: in "ask" mode as the profile says; the modes that start signed in stay so until the
    /// player signs out in this session.</summary>
    public bool IsAuthenticated => Mode switch
    {
        GameServiceMode.Offline => false,
        GameServiceMode.Ask => Profile.SignedIn,
        _ => !_signedOut,
    };

    public string PlayerName => IsAuthenticated ? Profile.Player : "";

    public bool IsSigningIn => _signInPanel is not null;

    public event Action? Changed;

    private bool _signedOut;

    public void Authenticate(Action<bool> done)
    {
        ArgumentNullException.ThrowIfNull(done);
        if (Profile.SignInAnswered && !IsAuthenticated && Mode != GameServiceMode.Offline)
        {
            // The player said "not now" (or signed out) once; the start does not ask again: the settings' row does.
            Later(done, false);
            return;
        }
        Ask(done);
    }

    public void SignIn(Action<bool> done)
    {
        ArgumentNullException.ThrowIfNull(done);
        Ask(done);
    }

    public void SignOut()
    {
        if (!IsAuthenticated) return;
        _signedOut = true;
        Profile.SignedIn = false;
        Profile.SignInAnswered = true;
        _view?.Close();
        if (!TryWrite()) _runtime.Log.Warning(GameLogSource.Service, "Game service: signed out for this session only");
        _runtime.Log.Write(GameLogSource.Service, "Game service: signed out");
        RaiseChanged();
    }

    /// <summary>Asks the player (the sign-in question over the active scene) unless the answer is already known.</summary>
    private void Ask(Action<bool> done)
    {
        if (Mode == GameServiceMode.Offline)
        {
            Later(done, false);
            return;
        }
        if (IsAuthenticated)
        {
            Later(done, true);
            return;
        }
        _waitingForSignIn.Add(done);
        if (_signInPanel is not null) return;
        var scene = _runtime.ActiveScene;
        if (scene is null)
        {
            AnswerSignIn(false, remember: false);
            return;
        }
        _signInPanel = GameServiceOverlay.OpenSignIn(scene, this, LanguageOf(scene));
        RaiseChanged();
    }

    private void RaiseChanged()
    {
        try { Changed?.Invoke(); }
        catch (Exception e) { _runtime.Log.Exception(GameLogSource.Service, e, "a game service change"); }
    }

    public void ReportProgress(string achievementId, double percent, Action<bool> done)
    {
        ArgumentNullException.ThrowIfNull(done);
        ProgressReports++;
        var ok = AcceptProgress(achievementId, percent);
        if (Mode == GameServiceMode.Late) Later(done, ok);
        else Now(done, ok);
    }

    public void ReportScore(long score, string leaderboardId, Action<bool> done)
    {
        ArgumentNullException.ThrowIfNull(done);
        ScoreReports++;
        Later(done, AcceptScore(score, leaderboardId));
    }

    public void ShowAchievementsUI() => Show(GameServiceView.Achievements);

    public void ShowLeaderboardUI() => Show(GameServiceView.Leaderboard);

    /// <summary>After the profile was lost (<see cref="ProfileLost"/>): unlocks the achievements of
    /// <paramref name="unlocked"/> that this service offers and puts <paramref name="record"/> on the board, dated
    /// now, and writes the profile; once. Without a lost profile it does nothing.</summary>
    public void RestoreLost(IEnumerable<string> unlocked, long record)
    {
        if (!ProfileLost) return;
        ProfileLost = false;
        var now = DateTime.UtcNow;
        var restored = 0;
        foreach (var id in unlocked)
            if (IsKnownAchievement(id) && Profile.Unlock(id, now)) restored++;
        var scored = record > 0 && Profile.AddScore(record, now);
        if (restored == 0 && !scored) return;
        _runtime.Log.Warning(GameLogSource.Service, $"Game service: the profile was rebuilt from the game's progress ({restored} achievements{(scored ? $", the best score {record}" : "")})");
        TryWrite();
    }

    /// <summary>Writes the profile file now; false (and a log line) when the storage refuses it.</summary>
    public bool WriteProfile() => TryWrite();

    /// <summary>The sign-in question was answered (or dismissed): every waiting action gets the outcome once.</summary>
    internal void AnswerSignIn(bool signIn, bool remember)
    {
        _signInPanel = null;
        if (remember)
        {
            Profile.SignedIn = signIn;
            Profile.SignInAnswered = true;
            if (signIn) _signedOut = false;
            if (!TryWrite() && signIn) _runtime.Log.Warning(GameLogSource.Service, "Game service: signed in for this session only");
        }
        RaiseChanged();
        var waiting = _waitingForSignIn.ToArray();
        _waitingForSignIn.Clear();
        foreach (var done in waiting) Later(done, signIn);
    }

    /// <summary>A view has closed (its close button, Escape, or its scene went away).</summary>
    internal void ViewClosed(GameServiceOverlay overlay)
    {
        if (_view == overlay) _view = null;
    }

    internal string Player => Profile.Player;

    private void Show(GameServiceView view)
    {
        if (!IsAuthenticated)
        {
            _runtime.Log.Write(GameLogSource.Service, $"Game service: not signed in; the {Name(view)} view stays closed");
            return;
        }
        var scene = _runtime.ActiveScene;
        if (scene is null) return;
        if (_view is not null)
        {
            if (_view.View == view && _view.Scene == scene) return;
            _view.Close();
        }
        _view = GameServiceOverlay.OpenView(scene, view, this, LanguageOf(scene));
    }

    private bool AcceptProgress(string id, double percent)
    {
        if (Mode is GameServiceMode.Fail || !IsAuthenticated) return false;
        if (!IsKnownAchievement(id))
        {
            _runtime.Log.Warning(GameLogSource.Service, $"Game service: no achievement '{id}'; the report failed");
            return false;
        }
        if (double.IsNaN(percent) || percent < 100) return true;
        if (!Profile.Unlock(id, DateTime.UtcNow)) return true;
        return TryWrite();
    }

    private bool AcceptScore(long score, string leaderboardId)
    {
        if (Mode is GameServiceMode.Fail || !IsAuthenticated) return false;
        if (leaderboardId != GameServiceIds.leaderboard_high_score)
        {
            _runtime.Log.Warning(GameLogSource.Service, $"Game service: no leaderboard '{leaderboardId}'; the score was not posted");
            return false;
        }
        if (score < 0) return false;
        if (!Profile.AddScore(score, DateTime.UtcNow)) return true;
        return TryWrite();
    }

    private bool IsKnownAchievement(string id)
    {
        foreach (var a in _achievements)
            if (a.Id == id) return true;
        return false;
    }

    private GameServiceProfile LoadProfile()
    {
        var storage = _runtime.Storage;
        string? text;
        try
        {
            if (!storage.Exists(FileName)) return Fresh(write: false);
            text = storage.ReadAllText(FileName, MaxProfileBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _runtime.Log.Warning(GameLogSource.Service, $"Game service: the profile {FileName} cannot be read ({e.Message}); starting a fresh one");
            return Fresh(write: false);
        }
        string reason;
        if (text is null) reason = $"it is larger than {MaxProfileBytes / 1024} KB, which no profile is";
        else if (GameServiceProfile.TryParse(text, out var profile, out reason)) return profile!;

        // The atomic write keeps the profile as it was before its last change: little is lost with it.
        if (ReadPrevious() is { } previous)
        {
            _runtime.Log.Warning(GameLogSource.Service, $"Game service: the profile {FileName} was damaged ({reason}); the one before its last change is restored");
            ProfileLost = true;
            _profile = previous;
            TryWrite();
            return previous;
        }
        _runtime.Log.Warning(GameLogSource.Service, $"Game service: the profile {FileName} was damaged ({reason}); starting a fresh one");
        ProfileLost = true;
        return Fresh(write: true);
    }

    /// <summary>The profile as the write before the last one left it, where the storage keeps it and it reads whole.</summary>
    private GameServiceProfile? ReadPrevious()
    {
        string? text;
        try { text = _runtime.Storage.ReadPrevious(FileName, MaxProfileBytes); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
        return text is not null && GameServiceProfile.TryParse(text, out var profile, out _) ? profile : null;
    }

    private GameServiceProfile Fresh(bool write)
    {
        _profile = new GameServiceProfile(_defaultPlayer);
        if (write) TryWrite();
        return _profile;
    }

    private bool TryWrite()
    {
        try
        {
            if (Profile.Token is not null) OwnerOnly();
            _runtime.Storage.Replace(FileName, Profile.ToJson(), keepPrevious: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _runtime.Log.Warning(GameLogSource.Service, $"Game service: the profile {FileName} could not be written ({e.Message})");
            return false;
        }
    }

    /// <summary>A profile that holds a token is readable by its owner alone, where the system has such permissions:
    /// the file, the copy of its previous content and an older version's temporary file are made so, and the file the
    /// replacement is written to first is made so before the token is written.</summary>
    private void OwnerOnly()
    {
        if (OperatingSystem.IsWindows()) return;
        const UnixFileMode Mode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        var folder = _runtime.Storage.Folder;
        var first = (_runtime.Storage as FileStorage)?.WritesFirst(FileName, keepPrevious: true) ?? FileName + FileStorage.TemporarySuffix;
        var names = new[] { FileName, FileStorage.PreviousName(FileName), FileName + FileStorage.TemporarySuffix };
        foreach (var path in names.Select(n => Path.Combine(folder, n)))
        {
            if (File.Exists(path)) File.SetUnixFileMode(path, Mode);
            else if (path == Path.Combine(folder, first))
            {
                Directory.CreateDirectory(_runtime.Storage.Folder);
                using var made = new FileStream(path, new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, UnixCreateMode = Mode });
            }
        }
    }

    private void Later(Action<bool> done, bool outcome) => _runtime.Post(() => done(outcome));

    private void Now(Action<bool> done, bool outcome)
    {
        try { done(outcome); }
        catch (Exception e) { _runtime.Log.Exception(GameLogSource.Service, e, "a game service completion"); }
    }

    private static Language? LanguageOf(Scene scene) => scene.FindComponent<Languages>()?.choosed_language;

    private static string Name(GameServiceView view) => view == GameServiceView.Achievements ? "achievements" : "leaderboard";

    private static string SystemUserName()
    {
        try { return Environment.UserName; }
        catch (Exception e) when (e is InvalidOperationException or PlatformNotSupportedException) { return ""; }
    }
}
