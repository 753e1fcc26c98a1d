namespace FormDash.Engine;

/// <summary>Sound cues raised by the game by name ("swap", "gate", "star", …). The engine plays nothing itself:
/// the host listens and plays the matching sound; headless and in tests the cues go nowhere (or to a test's
/// listener). Raising a cue never allocates and never throws.</summary>
public sealed class SoundEvents
{
    /// <summary>Raised for every cue, on the main thread.</summary>
    public event Action<string>? Played;

    /// <summary>Music the scene wants playing ("menu", "run"), or null for silence.</summary>
    public string? Music { get; private set; }

    /// <summary>Raised when <see cref="Music"/> changes.</summary>
    public event Action<string?>? MusicChanged;

    /// <summary>Loudness of the music and of the effects, from 0 to 1 (the settings sliders; the host reads them
    /// every frame).</summary>
    public float MusicVolume { get; set; } = DefaultMusicVolume;

    public float EffectsVolume { get; set; } = DefaultEffectsVolume;

    public const float DefaultMusicVolume = 0.6f, DefaultEffectsVolume = 0.8f;

    /// <summary>Everything is silent (the M key), whatever the volumes.</summary>
    public bool Muted { get; set; }

    public void ToggleMute() => Muted = !Muted;

    public void Play(string name) => Played?.Invoke(name);

    public void PlayMusic(string? name)
    {
        if (Music == name) return;
        Music = name;
        MusicChanged?.Invoke(name);
    }
}
