namespace FormDash.Engine;

/// <summary>The outside game service: sign-in, achievements and a leaderboard. Completion actions run on the
/// main thread, between frames.</summary>
public interface IGameService
{
    void Activate();

    bool IsAuthenticated { get; }

    /// <summary>The sign-in the game asks for when it starts: the service may ask the player, or remember an earlier
    /// answer ("not now") and answer false without asking.</summary>
    void Authenticate(Action<bool> done);

    void ReportProgress(string achievementId, double percent, Action<bool> done);

    void ReportScore(long score, string leaderboardId, Action<bool> done);

    void ShowAchievementsUI();

    void ShowLeaderboardUI();

    // What the settings' sign-in row needs. The defaults fit a service without accounts of its own; a real one
    // gives its player's name, asks again on SignIn, signs out, and raises Changed.

    /// <summary>The signed-in player's name as the service shows it; "" while nobody is signed in.</summary>
    string PlayerName => "";

    /// <summary>On while a sign-in has been asked for and not answered yet (the service may be asking the player).</summary>
    bool IsSigningIn => false;

    /// <summary>The player asks to sign in (the settings' "Sign in"): the service asks again, even after an earlier
    /// "not now"; <paramref name="done"/> gets the outcome once.</summary>
    void SignIn(Action<bool> done) => Authenticate(done);

    /// <summary>Signs the player out: <see cref="IsAuthenticated"/> is false until a new sign-in, and the game's
    /// start asks no more (as after "not now").</summary>
    void SignOut() { }

    /// <summary>An answer the service itself sent through the input queue (<see cref="InputQueue.ServiceAnswer"/>), so
    /// that it reaches the game at a frame a recording keeps; a service that sends none ignores it.</summary>
    void Answered(int notice, int subject) { }

    /// <summary>Raised on the main thread after <see cref="IsAuthenticated"/>, <see cref="IsSigningIn"/> or
    /// <see cref="PlayerName"/> changed.</summary>
    event Action? Changed { add { } remove { } }
}
