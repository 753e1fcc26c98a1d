namespace FormDash.Engine;

/// <summary>Fades a UI subtree and can make it let touches through.</summary>
public sealed class CanvasGroup : Component
{
    public float Alpha { get; set; } = 1f;

    public bool BlocksRaycasts { get; set; } = true;
}
