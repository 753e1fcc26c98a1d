namespace FormDash.Engine;

/// <summary>A vertical list longer than its panel: the view's rectangle clips <see cref="Content"/>, a child whose
/// top is placed at the top of the view; dragging or the wheel moves it.</summary>
public sealed class ScrollView : Component
{
    private float _offset;

    /// <summary>The moving child; its children are laid out by the scene.</summary>
    public Transform? Content { get; set; }

    /// <summary>Height of the content in canvas units.</summary>
    public float ContentHeight { get; set; }

    /// <summary>How far the content is scrolled down from its top, 0 to (content height − view height).</summary>
    public float Offset
    {
        get => _offset;
        set
        {
            _offset = Math.Clamp(value, 0, MaxOffset);
            Place();
        }
    }

    public float MaxOffset
    {
        get
        {
            var rect = GameObject.GetComponent<UiRect>();
            return rect is null ? 0 : MathF.Max(0, ContentHeight - rect.CurrentSize.Y);
        }
    }

    /// <summary>Puts the content at the current offset (call after changing the content's height).</summary>
    public void Place()
    {
        if (Content is null) return;
        var rect = GameObject.GetComponent<UiRect>();
        var top = rect is null ? 0 : rect.CurrentSize.Y * 0.5f;
        Content.LocalPosition = Content.LocalPosition with { Y = top - ContentHeight * 0.5f + _offset };
        if (Content.GameObject.GetComponent<UiRect>() is { } contentRect && rect is not null)
            contentRect.Size = new System.Numerics.Vector2(rect.CurrentSize.X, ContentHeight);
    }
}
