namespace FormDash.Engine;

/// <summary>A horizontal slider over its element's rectangle.</summary>
public sealed class Slider : Component, ICopyAware
{
    private float _value;

    public float MinValue { get; set; }

    public float MaxValue { get; set; } = 1f;

    public bool WholeNumbers { get; set; }

    public bool Interactable { get; set; } = true;

    public Color FillColor { get; set; } = new(0.3f, 0.75f, 0.4f);

    public Color TrackColor { get; set; } = new(0.2f, 0.22f, 0.3f);

    public UiValueEvent OnValueChanged { get; private set; } = new();

    /// <summary>Setting the value clamps it to the range (rounds it for whole numbers) and, when it changes,
    /// calls the change listeners.</summary>
    public float Value
    {
        get => _value;
        set
        {
            var v = Constrain(value);
            if (v == _value) return;
            _value = v;
            OnValueChanged.Invoke(v);
        }
    }

    public void SetValueWithoutNotify(float value) => _value = Constrain(value);

    /// <summary>The value as a share of the range, 0 to 1.</summary>
    public float Normalized => MaxValue > MinValue ? (_value - MinValue) / (MaxValue - MinValue) : 0f;

    private float Constrain(float value)
    {
        var v = Math.Clamp(value, MinValue, MathF.Max(MinValue, MaxValue));
        return WholeNumbers ? MathF.Round(v) : v;
    }

    // The copier has already given the copy its own change event, with listeners on the copied tree rebound.
    public void OnCopied(Component original) { }
}
