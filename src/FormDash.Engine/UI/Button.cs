namespace FormDash.Engine;

/// <summary>A button: a click on its rectangle calls the click listeners when it is interactable.
/// Press and release listeners serve controls that act while held.</summary>
public sealed class Button : Component, ICopyAware
{
    public bool Interactable { get; set; } = true;

    public UiEvent OnClick { get; private set; } = new();

    public UiEvent OnPress { get; private set; } = new();

    public UiEvent OnRelease { get; private set; } = new();

    /// <summary>On while the pointer holds the button down.</summary>
    public bool IsPressed { get; internal set; }

    public void OnCopied(Component original)
    {
        var o = (Button)original;
        OnClick = o.OnClick.Copy();
        OnPress = o.OnPress.Copy();
        OnRelease = o.OnRelease.Copy();
        IsPressed = false;
    }
}
