namespace FormDash.Engine;

/// <summary>A UI event without a value (a click, a press, a release).</summary>
public sealed class UiEvent : UiListeners<Action>
{
    public void Invoke()
    {
        for (var i = 0; i < Listeners.Count; i++) Listeners[i]();
    }

    internal UiEvent Copy(Dictionary<object, object>? map = null) => CopyInto(new UiEvent(), map);
}
