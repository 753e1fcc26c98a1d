namespace FormDash.Game;

/// <summary>The challenge set packaged with the game (<c>Challenges.json</c>): its version, how a new version is
/// merged into the player's stored set, and the challenges themselves with plain (not offset) numbers.</summary>
public class Challenges
{
    /// <summary>Carried in the file; not read.</summary>
    public string SecHach = "";

    /// <summary>Compared with the stored set's version; any difference counts as a new version.</summary>
    public int Version;

    /// <summary>How a new version is merged: 1 update in place and add, 0 rebuild the pool; any other value
    /// leaves the stored set alone.</summary>
    public int ChangeType;

    /// <summary>The challenges; the first <see cref="ChallengeSetFile.SetSize"/> are read.</summary>
    public Challenge[] _Challenges = [];
}
