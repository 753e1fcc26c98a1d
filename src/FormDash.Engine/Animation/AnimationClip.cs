namespace FormDash.Engine;

/// <summary>Curves and events over a length of time. A looping clip starts again at its end; a clip that does not
/// loop holds its last pose.</summary>
public sealed class AnimationClip
{
    public AnimationClip(string name, float length, bool loop = false)
    {
        Name = name;
        Length = length;
        Loop = loop;
    }

    public string Name { get; }
    public float Length { get; }
    public bool Loop { get; }
    public List<AnimationCurve> Curves { get; } = new();

    /// <summary>Events by time: at that time the animator calls the named operation on its object's components.</summary>
    public List<(float Time, string Function)> Events { get; } = new();

    public AnimationClip Curve(string path, AnimatedProperty property, params (float Time, float Value)[] keys)
    {
        Curves.Add(new AnimationCurve(path, property, keys));
        return this;
    }

    public AnimationClip Event(float time, string function)
    {
        Events.Add((time, function));
        Events.Sort((a, b) => a.Time.CompareTo(b.Time));
        return this;
    }
}
