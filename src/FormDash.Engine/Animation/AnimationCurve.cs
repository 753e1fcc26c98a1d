namespace FormDash.Engine;

/// <summary>One property of one object of the animated tree over time, by keys with linear blending
/// (the active switch steps). <see cref="Path"/> names the target below the animated object
/// ("" for the object itself, "Panel/Text" for a grandchild).</summary>
public sealed class AnimationCurve
{
    public AnimationCurve(string path, AnimatedProperty property, params (float Time, float Value)[] keys)
    {
        if (keys.Length == 0) throw new ArgumentException("A curve needs at least one key.", nameof(keys));
        Path = path;
        Property = property;
        Keys = keys.OrderBy(k => k.Time).ToArray();
    }

    public string Path { get; }
    public AnimatedProperty Property { get; }
    public (float Time, float Value)[] Keys { get; }

    public float Evaluate(float time)
    {
        var keys = Keys;
        if (time <= keys[0].Time) return keys[0].Value;
        for (var i = 1; i < keys.Length; i++)
        {
            if (time > keys[i].Time) continue;
            var (t0, v0) = keys[i - 1];
            var (t1, v1) = keys[i];
            if (Property == AnimatedProperty.Active) return time >= t1 ? v1 : v0;
            var span = t1 - t0;
            return span <= 0 ? v1 : v0 + (v1 - v0) * ((time - t0) / span);
        }
        return keys[^1].Value;
    }
}
