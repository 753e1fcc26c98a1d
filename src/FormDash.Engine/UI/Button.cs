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

    // The copier has already given the copy its own events, with listeners on the copied tree rebound.
    public void OnCopied(Component original) => IsPressed = false;
}
