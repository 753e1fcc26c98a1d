using System.Text.Json;
using System.Text.Json.Serialization;

namespace FormDash.Game;

/// <summary>What the local game service keeps about its player in the profile file: the player's name, whether
/// the player is signed in and whether the first sign-in question has been answered, the unlocked achievements
/// with their dates, and the best scores, best first, at most <see cref="MaxScores"/>.</summary>
public sealed partial class GameServiceProfile
{
    /// <summary>The leaderboard keeps this many scores.</summary>
    public const int MaxScores = 10;

    /// <summary>The longest player name kept; longer names are cut.</summary>
    public const int MaxNameLength = 32;

    public GameServiceProfile(string player) => Player = CleanName(player);

    public string Player { get; private set; }

    /// <summary>Renames the player (the name is cleaned as <see cref="CleanName"/> does).</summary>
    public void Rename(string name) => Player = CleanName(name);

    /// <summary>The player has chosen the name the online board shows (asked before the first registration). A
    /// profile registered before the question was asked counts as chosen.</summary>
    public bool NameChosen { get; set; }

    public bool SignedIn { get; set; }

    /// <summary>The player has answered the sign-in question (with either answer).</summary>
    public bool SignInAnswered { get; set; }

    public List<GameServiceUnlock> Unlocks { get; } = new();

    /// <summary>The online board the player plays against (its address), or null for none.</summary>
    public string? Server { get; set; }

    /// <summary>The player's id at <see cref="Server"/>, once registered.</summary>
    public string? PlayerId { get; set; }

    /// <summary>The player's secret at <see cref="Server"/>: never logged, never recorded.</summary>
    public string? Token { get; set; }

    /// <summary>Best first; equal scores keep the earlier one first.</summary>
    public List<GameServiceScore> Scores { get; } = new();

    public GameServiceUnlock? UnlockOf(string id)
    {
        foreach (var u in Unlocks)
            if (u.Id == id) return u;
        return null;
    }

    /// <summary>Unlocks <paramref name="id"/> at <paramref name="now"/>; false when it was unlocked already
    /// (the first date stays).</summary>
    public bool Unlock(string id, DateTime now)
    {
        if (UnlockOf(id) is not null) return false;
        Unlocks.Add(new GameServiceUnlock(id, now));
        return true;
    }

    /// <summary>Puts <paramref name="score"/> on the board at <paramref name="now"/>; false when the board holds
    /// that score already or it is too low for the best ten (the board is unchanged).</summary>
    public bool AddScore(long score, DateTime now)
    {
        var at = Scores.Count;
        for (var i = 0; i < Scores.Count; i++)
        {
            if (Scores[i].Score == score) return false;
            if (Scores[i].Score < score)
            {
                at = i;
                break;
            }
        }
        if (at >= MaxScores) return false;
        Scores.Insert(at, new GameServiceScore(score, now));
        if (Scores.Count > MaxScores) Scores.RemoveRange(MaxScores, Scores.Count - MaxScores);
        return true;
    }

    /// <summary>The best score, or null on an empty board.</summary>
    public GameServiceScore? Best => Scores.Count > 0 ? Scores[0] : null;

    public byte[] ToJson()
    {
        var file = new ProfileFile
        {
            Player = Player,
            SignedIn = SignedIn,
            SignInAnswered = SignInAnswered,
            NameChosen = NameChosen,
            Server = Server,
            PlayerId = PlayerId,
            Token = Token,
            Achievements = Unlocks.Select(u => (UnlockEntry?)new UnlockEntry { Id = u.Id, Unlocked = u.Unlocked }).ToList(),
            Scores = Scores.Select(s => (ScoreEntry?)new ScoreEntry { Score = s.Score, Date = s.Date }).ToList(),
        };
        return JsonSerializer.SerializeToUtf8Bytes(file, ProfileJson.Default.ProfileFile);
    }

    /// <summary>Reads a profile file; false with a short reason when the text is not a profile this service writes
    /// (empty, not JSON, missing parts, odd values, more scores than the board keeps).</summary>
    public static bool TryParse(string text, out GameServiceProfile? profile, out string reason)
    {
        profile = null;
        reason = "";
        if (string.IsNullOrWhiteSpace(text))
        {
            reason = "the file is empty";
            return false;
        }
        ProfileFile? file;
        try
        {
            file = JsonSerializer.Deserialize(text, ProfileJson.Default.ProfileFile);
        }
        catch (JsonException e)
        {
            reason = "not a profile: " + e.Message;
            return false;
        }
        if (file is null || file.Player is null || file.Achievements is null || file.Scores is null)
        {
            reason = "parts of the profile are missing";
            return false;
        }
        if (file.Scores.Count > MaxScores)
        {
            reason = $"it lists {file.Scores.Count} scores, more than the {MaxScores} the board keeps";
            return false;
        }
        var result = new GameServiceProfile(file.Player)
        {
            SignedIn = file.SignedIn, SignInAnswered = file.SignInAnswered || file.SignedIn, Server = file.Server, PlayerId = file.PlayerId, Token = file.Token,
            NameChosen = file.NameChosen || file.Token is not null,
        };
        foreach (var a in file.Achievements)
        {
            if (a is null || string.IsNullOrWhiteSpace(a.Id) || !result.Unlock(a.Id, Utc(a.Unlocked)))
            {
                reason = "an achievement entry is blank or listed twice";
                return false;
            }
        }
        foreach (var s in file.Scores)
        {
            if (s is null || s.Score < 0 || !result.AddScore(s.Score, Utc(s.Date)))
            {
                reason = "a score entry is negative or listed twice";
                return false;
            }
        }
        profile = result;
        return true;
    }

    /// <summary>The profile file as a recording keeps it: what signs the player in at the online board (the id and
    /// the token, under whatever spelling of their names) taken out of the JSON itself, everything else as it was, so a
    /// profile this version would not take loses its secrets all the same. Null for a file that is no JSON object:
    /// it stays out of the recording, since nothing says what in it is secret. A profile that held a token had its
    /// board name chosen, and keeps saying so.</summary>
    public static byte[]? WithoutSecrets(byte[] json)
    {
        System.Text.Json.Nodes.JsonNode? root;
        try
        {
            root = System.Text.Json.Nodes.JsonNode.Parse(json, documentOptions: new JsonDocumentOptions
            {
                AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip, AllowDuplicateProperties = false,
            });
        }
        catch (Exception e) when (e is JsonException or ArgumentException or InvalidOperationException)
        {
            return null;
        }
        if (root is not System.Text.Json.Nodes.JsonObject file) return null;
        var secret = file.Select(p => p.Key).Where(IsSecret).ToList();
        var hadToken = secret.Any(k => k.Equals(nameof(Token), StringComparison.OrdinalIgnoreCase) && file[k] is not null);
        foreach (var key in secret) file.Remove(key);
        if (hadToken) file["nameChosen"] = true;
        return System.Text.Encoding.UTF8.GetBytes(file.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
    }

    private static bool IsSecret(string key) =>
        key.Equals(nameof(Token), StringComparison.OrdinalIgnoreCase) || key.Equals(nameof(PlayerId), StringComparison.OrdinalIgnoreCase);

    /// <summary>A name fit to show: control characters dropped, spaces trimmed, at most
    /// <see cref="MaxNameLength"/> characters; "Player" when nothing is left.</summary>
    public static string CleanName(string? name)
    {
        var kept = new string((name ?? "").Where(c => !char.IsControl(c)).ToArray()).Trim();
        if (kept.Length > MaxNameLength) kept = kept[..MaxNameLength].TrimEnd();
        return kept.Length == 0 ? "Player" : kept;
    }

    private static DateTime Utc(DateTime t) => t.Kind switch
    {
        DateTimeKind.Utc => t,
        DateTimeKind.Local => t.ToUniversalTime(),
        _ => DateTime.SpecifyKind(t, DateTimeKind.Utc),
    };

    // The reader and writer of the file, made when the game is built: the first sign-in answer or score then writes
    // the profile without reflecting over its types first.
    [JsonSourceGenerationOptions(PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase, WriteIndented = true, AllowTrailingCommas = true,
        ReadCommentHandling = JsonCommentHandling.Skip)]
    [JsonSerializable(typeof(ProfileFile))]
    private sealed partial class ProfileJson : JsonSerializerContext
    {
    }

    // The file's layout: plain properties, so the profile's own invariants are checked on the way in.
    private sealed class ProfileFile
    {
        public string? Player { get; set; }
        public bool SignedIn { get; set; }
        public bool SignInAnswered { get; set; }
        [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingDefault)]
        public bool NameChosen { get; set; }
        [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
        public string? Server { get; set; }
        [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
        public string? PlayerId { get; set; }
        [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
        public string? Token { get; set; }
        public List<UnlockEntry?>? Achievements { get; set; }
        public List<ScoreEntry?>? Scores { get; set; }
    }

    private sealed class UnlockEntry
    {
        public string? Id { get; set; }
        public DateTime Unlocked { get; set; }
    }

    private sealed class ScoreEntry
    {
        public long Score { get; set; }
        public DateTime Date { get; set; }
    }
}
