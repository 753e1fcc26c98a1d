namespace FormDash.Game;

/// <summary>How the local game service behaves (the host's --game-service option).</summary>
public enum GameServiceMode
{
    /// <summary>The profile decides: the first sign-in asks the player in a small panel, and the answer is kept.</summary>
    Ask,

    /// <summary>Signed in from the start; achievement reports are confirmed before the report call returns.</summary>
    SignedIn,

    /// <summary>Not signed in, and every sign-in fails.</summary>
    Offline,

    /// <summary>Signed in, and every report fails.</summary>
    Fail,

    /// <summary>Signed in; every confirmation arrives a frame after the report call has returned.</summary>
    Late,
}
