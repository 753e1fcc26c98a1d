using System.Globalization;

namespace FormDash.Game;

/// <summary>What a challenge's count means, shared by the menu's panel and the run's checks (true values).
/// A counted challenge (types 1, 3, 4, 5 and 6) is met once its count reaches its target, so a pickup that jumps
/// past the target still completes it; a challenge of any other type with a target needs the exact count.</summary>
internal static class ChallengeProgress
{
    public static bool IsCounted(float type) => type is 1 or 3 or 4 or 5 or 6;

    /// <summary>Types whose count lives within one run.</summary>
    public static bool IsOneRun(float type) => type is 4 or 5;

    public static bool Met(float type, float progress, float maxprogress) =>
        maxprogress != 0 && (IsCounted(type) ? maxprogress > 0 && progress >= maxprogress : progress == maxprogress);

    /// <summary>The filled part of the bar, 0 to 1.</summary>
    public static float Filled(float progress, float maxprogress) =>
        maxprogress > 0 ? Math.Clamp(progress / maxprogress, 0f, 1f) : 0f;

    /// <summary>"{0} / {1}" with the count and the target.</summary>
    public static string Line(float type, float progress, float maxprogress) =>
        Fill("{0} / {1}", Shown(type, progress, maxprogress), maxprogress);

    /// <summary>The language's done words followed by the count line.</summary>
    public static string DoneLine(Language texts, float type, float progress, float maxprogress) =>
        texts.Challenge_done_text + Fill(" {0} / {1}", Shown(type, progress, maxprogress), maxprogress);

    public static string Number(float x) => NumberText.Format(x);

    /// <summary>The count shown: a counted challenge, met once its count reaches the target, shows the target for a
    /// count past it; any other shows its count as it is (past the target it is not met, and says so).</summary>
    private static float Shown(float type, float progress, float maxprogress) =>
        IsCounted(type) && maxprogress > 0 ? Math.Min(progress, maxprogress) : progress;

    private static string Fill(string format, float a, float b) =>
        string.Format(CultureInfo.CurrentCulture, format, Number(a), Number(b));
}
