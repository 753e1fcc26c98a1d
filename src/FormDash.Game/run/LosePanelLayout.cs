using System.Numerics;
using FormDash.Engine;

namespace FormDash.Game;

/// <summary>Closes the lose panel up around its continue button: while the button is offered the panel holds the
/// title, the run's figures, the button, the restart and menu row and the key hint naming Enter; without it the panel
/// is shorter, the row moves up under the figures and the hint names only restart and menu. The change glides over a
/// few frames while the panel is on screen and is made at once while it is hidden.</summary>
public sealed class LosePanelLayout : Component, IUpdate
{
    /// <summary>Panel height and the local heights of the title, the figures, the button row and the hint, open and closed.</summary>
    public static readonly Layout Open = new(1060, 430, 290, -260, -420);
    public static readonly Layout Closed = new(860, 330, 190, -150, -320);

    /// <summary>The panel's centre, a little below the screen's, clear of the HUD's points at the top; and the
    /// continue button's height in it.</summary>
    public const float PanelY = -10f, ResumeY = -40f;

    /// <summary>How fast the layout glides toward its target (per second).</summary>
    private const float Rate = 14f;

    public SceneObject? Resume;
    public Text? Title;
    public SceneObject? Figures;
    public SceneObject[] Row = [];
    public Text? Hint;
    public GameSceneTexts? Texts;

    private float _open = -1;

    // Looked up once found: components are never taken off an object.
    private UiRect? _rect;
    private Animator? _resumeAnimator;
    private CanvasGroup? _group;

    public void Update()
    {
        var rect = _rect ??= GetComponent<UiRect>();
        if (rect is null || Resume is null) return;
        var offered = (_resumeAnimator ??= Resume.GetComponent<Animator>())?.State is "Show" or "Shown";
        var target = offered ? 1f : 0f;
        if (Hint is not null && Texts is not null)
        {
            var hint = offered ? Texts.Lose_hint_continue : Texts.Lose_hint;
            if (!ReferenceEquals(Hint.Value, hint)) Hint.Value = hint;
        }
        if (_open == target) return;
        var hidden = (_group ??= GetComponent<CanvasGroup>()) is { Alpha: <= 0f };
        _open = hidden || _open < 0 || MathF.Abs(target - _open) < 0.01f
            ? target
            : _open + (target - _open) * MathF.Min(1f, Time.DeltaTime * Rate);
        Place(rect, Layout.Lerp(Closed, Open, _open));
    }

    private void Place(UiRect rect, Layout at)
    {
        rect.Size = rect.Size with { Y = at.Height };
        if (Title is not null) SetY(Title.GameObject, at.Title);
        if (Figures is not null) SetY(Figures, at.Figures);
        foreach (var o in Row) SetY(o, at.Row);
        if (Hint is not null) SetY(Hint.GameObject, at.Hint);
    }

    private static void SetY(SceneObject o, float y) => o.Transform.LocalPosition = o.Transform.LocalPosition with { Y = y };

    public readonly record struct Layout(float Height, float Title, float Figures, float Row, float Hint)
    {
        public static Layout Lerp(Layout a, Layout b, float t) => new(
            a.Height + (b.Height - a.Height) * t, a.Title + (b.Title - a.Title) * t, a.Figures + (b.Figures - a.Figures) * t,
            a.Row + (b.Row - a.Row) * t, a.Hint + (b.Hint - a.Hint) * t);
    }
}
