namespace FormDash.Game;

/// <summary>The record of an earlier save layout, in which the owned products were a plain array of numbers
/// followed by <see cref="Purchased"/>. Kept for reference only: nothing reads or writes it.</summary>
public class DataLoadedPrevious
{
    public string? SecHash;
    public float SaveNum;
    public float Record;
    public float Stars;
    public float startCount;
    public float Trys;
    public float SurpriseChests;
    public float[] Products = null!;
    public float[] Purchased = null!;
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
