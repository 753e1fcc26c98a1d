namespace FormDash.Game;

/// <summary>The file-side copy of <see cref="Data"/>, with the same fields in the same order. Its numbers are
/// offset values of its own <see cref="startCount"/>, the base drawn at every save, and <see cref="SecHash"/>
/// is the seal over them.
/// The five arrays are absent (null) in a new record; every load sets all of them.</summary>
public class DataLoaded
{
    /// <summary>The seal: 120 uppercase hexadecimal characters.</summary>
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
