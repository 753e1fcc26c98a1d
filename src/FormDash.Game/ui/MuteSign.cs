using FormDash.Engine;

namespace FormDash.Game;

/// <summary>A small sign that shows while the sound is muted (M mutes and unmutes it in every scene): a speaker
/// struck through, on a dark backing. It takes no touches.</summary>
public sealed class MuteSign : Component, IStart, IUpdate
{
    private CanvasGroup? _group;

    public void Start() => Update();

    public void Update()
    {
        // Kept once found: components are never taken off an object.
        var group = _group ??= GetComponent<CanvasGroup>();
        if (group is null) return;
        var alpha = Runtime.Sounds.Muted ? 1f : 0f;
        if (group.Alpha != alpha) group.Alpha = alpha;
    }

    /// <summary>The sign on <paramref name="parent"/> at <paramref name="x"/>, <paramref name="y"/>.</summary>
    internal static MuteSign Build(SceneObject parent, float x, float y)
    {
        var sign = Ui.Panel(parent, "Muted", x, y, 96, 72, Ui.Shade, radius: 24).GameObject;
        sign.AddComponent(new CanvasGroup { Alpha = 0, BlocksRaycasts = false });
        Ui.Panel(sign, "Magnet", -22, 0, 14, 22, Ui.Paper, radius: 3);
        Ui.Label(sign, "Cone", -6, 0, 40, 56, "◀", 40, Ui.Paper, bold: true);
        Ui.Label(sign, "Cross", 24, 0, 40, 56, "✗", 36, Ui.Danger, bold: true);
        return sign.AddComponent(new MuteSign());
    }
}
