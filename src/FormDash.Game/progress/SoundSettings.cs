using FormDash.Engine;

namespace FormDash.Game;

/// <summary>The music and effects volumes: settings sliders 1 and 2 (0 to 100) in the progress record, handed to
/// the runtime's sound cues, which the host plays at those volumes. A record without the entries, or with values
/// that are not numbers, keeps the defaults.</summary>
public static class SoundSettings
{
    /// <summary>The sliders' places in <c>Settings_floats</c>.</summary>
    public const int MusicSlider = 1, EffectsSlider = 2;

    /// <summary>The sliders' defaults, in the sliders' units (0 to 100).</summary>
    public static readonly float DefaultMusic = MathF.Round(SoundEvents.DefaultMusicVolume * 100);
    public static readonly float DefaultEffects = MathF.Round(SoundEvents.DefaultEffectsVolume * 100);

    /// <summary>Sets the runtime's volumes from the record of <paramref name="sl"/>.</summary>
    public static void Apply(Runtime runtime, SaveLoad sl)
    {
        var floats = sl.data.Settings_floats;
        runtime.Sounds.MusicVolume = Volume(floats, MusicSlider, DefaultMusic, sl);
        runtime.Sounds.EffectsVolume = Volume(floats, EffectsSlider, DefaultEffects, sl);
    }

    private static float Volume(float[]? floats, int index, float fallback, SaveLoad sl)
    {
        var value = floats is not null && index < floats.Length ? sl.Get(floats[index]) : fallback;
        if (!float.IsFinite(value)) value = fallback;
        return Math.Clamp(value, 0, 100) / 100f;
    }
}
