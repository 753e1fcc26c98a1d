namespace FormDash.Game;

/// <summary>The English texts the screens are built with, kept whenever the chosen language has no text of its own
/// for a label (an old or partial language file, or no language chosen), so a button never goes blank.</summary>
internal static class BuiltInTexts
{
    public const string Restart_button = "Restart";
    public const string Menu_button = "Menu";
    public const string Lose_keys_hint = "Enter  continue     R  restart     Esc  menu";
    public const string Start_keys_hint = "← →  swap forms     Space  start";
    public const string Best_text = "BEST";
    public const string Cover_forms_text = "Pillar · Cube · Slab";
    public const string Menu_subtitle = "Swap forms. Fit the gates.";
    public const string Play_button = "Play";
    public const string Menu_keys_hint = "Space or Enter to play";
    public const string Ad_title = "Advertisement";
    public const string Ad_rewarded_hint = "Watch to the end for your reward";
    public const string Ad_video_hint = "The game goes on after this video";
    public const string Ad_skip_button = "Skip";

    // The track viewer.
    public const string Track_viewer_title = "All tracks";
    public const string Track_viewer_back_button = "Menu";
    public const string Track_viewer_keys_hint = "← →  previous / next     wheel or drag  move     Esc  menu";
    public const string Track_viewer_piece_text = "{0}  ·  {1} / {2}";
    public const string Track_viewer_gate_text = "Gate: {0}";
    public const string Track_viewer_set_text = "Set {0}";
    public static readonly string[] Track_viewer_set_names = ["Base set", "Sunset set"];
    public static readonly string[] Track_viewer_form_names = ["Pillar", "Cube", "Slab"];

    /// <summary>The language's <paramref name="text"/>, or <paramref name="builtIn"/> when it has none.</summary>
    public static string Or(string? text, string builtIn) => string.IsNullOrWhiteSpace(text) ? builtIn : text;
}
