namespace FormDash.Game;

/// <summary>The progress record held in memory by <see cref="SaveLoad"/>. Every number except
/// <see cref="startCount"/> is an offset value of <see cref="startCount"/>, the base drawn at every load.
/// The declaration order is the order of the keys in the save file.
/// The five arrays are absent (null) in a new record; every load sets all of them.</summary>
public class Data
{
    /// <summary>Never set here; the file-side copy carries the seal.</summary>
    public string? SecHash;
    public float SaveNum;
    public float Record;
    public float Stars;
    public float startCount;
    public float Trys;
    public float SurpriseChests;
    public Product[] Products = null!;
    public float[] Settings_bools = null!;
    public float[] Settings_floats = null!;
    public Challenge[] Challenges = null!;
    public float ChallengesVersion;
    public float Trys_for_offer;
    public float Last_checked_record;
    public float Choosed_language_code;
    public Achivement[] Achivements = null!;
    public float Coins;
}
