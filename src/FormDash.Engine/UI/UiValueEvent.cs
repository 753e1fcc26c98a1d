namespace FormDash.Engine;

/// <summary>A UI event that carries a value (a slider's change).</summary>
public sealed class UiValueEvent : UiListeners<Action<float>>
{
    public void Invoke(float value)
    {
        for (var i = 0; i < Listeners.Count; i++) Listeners[i](value);
    }

    internal UiValueEvent Copy(Dictionary<object, object>? map = null) => CopyInto(new UiValueEvent(), map);
}
