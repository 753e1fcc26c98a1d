using System.Numerics;

namespace FormDash.Engine;

/// <summary>The sky and the air a scene's world is drawn in: a gradient from <see cref="Zenith"/> at the top of the
/// view down to <see cref="Horizon"/> at the horizon, distance fog toward the horizon colour (from
/// <see cref="FogFrom"/> of the camera's far distance on, whole at the far plane), an optional sun low in the sky,
/// and the colours of the light: the sunlight and the ambient light from the sky (the ground side gets a darker
/// share of it). The host draws it; the engine keeps it.</summary>
public readonly record struct Sky(Color Zenith, Color Horizon)
{
    /// <summary>Today's lighting: a white, slightly warm sun and a cool blue-grey ambient.</summary>
    public static readonly Color DefaultLight = new(0.72f, 0.70f, 0.65f);
    public static readonly Color DefaultAmbient = new(0.56f, 0.60f, 0.70f);

    /// <summary>A flat sky of one colour with today's light.</summary>
    public static Sky Plain(Color colour) => new(colour, colour);

    /// <summary>Share of the camera's far distance at which the fog begins.</summary>
    public float FogFrom { get; init; } = 0.45f;

    /// <summary>The sun's disc and glow (alpha 0: no sun), the direction toward it, and its radius in degrees.</summary>
    public Color Sun { get; init; } = Color.Clear;
    public Vector3 SunDirection { get; init; } = new(0, 0.1f, 1);
    public float SunRadius { get; init; } = 4f;

    /// <summary>The sunlight on lit faces and the ambient light from above.</summary>
    public Color Light { get; init; } = DefaultLight;
    public Color Ambient { get; init; } = DefaultAmbient;

    /// <summary>A sky between two, <paramref name="t"/> of the way from <paramref name="a"/> to <paramref name="b"/>.</summary>
    public static Sky Lerp(in Sky a, in Sky b, float t)
    {
        if (t <= 0) return a;
        if (t >= 1) return b;
        var dir = Vector3.Lerp(a.SunDirection, b.SunDirection, t);
        return new Sky(Color.Lerp(a.Zenith, b.Zenith, t), Color.Lerp(a.Horizon, b.Horizon, t))
        {
            FogFrom = a.FogFrom + (b.FogFrom - a.FogFrom) * t,
            Sun = Color.Lerp(a.Sun, b.Sun, t),
            SunDirection = dir.LengthSquared() > 1e-8f ? Vector3.Normalize(dir) : b.SunDirection,
            SunRadius = a.SunRadius + (b.SunRadius - a.SunRadius) * t,
            Light = Color.Lerp(a.Light, b.Light, t),
            Ambient = Color.Lerp(a.Ambient, b.Ambient, t),
        };
    }
}
