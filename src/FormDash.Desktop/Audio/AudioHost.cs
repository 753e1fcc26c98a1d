using System.Diagnostics;
using FormDash.Engine;
using Raylib_cs;

namespace FormDash.Desktop;

/// <summary>The game's sound through the window library's audio: it makes the effects and the music loops at start,
/// plays a cue when the game raises it (a few voices each, so quick repeats overlap) and streams the music the scene
/// asks for, crossfading when it changes, at the volumes of the settings; M mutes and unmutes everything. The sounds
/// are made on a worker thread while the window opens and handed to the audio device on the main thread once made,
/// so start-up does not wait for them. Without an audio device the game runs silent, with one log line, and nothing
/// else changes.</summary>
public sealed unsafe class AudioHost : IDisposable
{
    /// <summary>Voices of each effect, played in turn.</summary>
    private const int Voices = 3;

    /// <summary>Samples handed to the music stream at a time (about 93 ms), and the length of a crossfade.</summary>
    private const int Chunk = 4096;

    private readonly Runtime _runtime;
    private readonly ILog _log;
    private readonly Dictionary<string, Sound[]> _effects = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _nextVoice = new(StringComparer.Ordinal);
    private readonly Dictionary<string, short[]> _music = new(StringComparer.Ordinal);
    private readonly HashSet<string> _unknown = new(StringComparer.Ordinal);
    private readonly short[] _chunk = new short[Chunk];
    private readonly Action<string> _onCue;
    private Task<(Dictionary<string, short[]> Effects, Dictionary<string, short[]> Music, double Ms)>? _making;
    private AudioStream _stream;
    private short[]? _playing, _fading;
    private int _position, _fadePosition, _fadeLeft;
    private bool _ready, _streaming;
    private long _workTicks;

    // The volumes last handed to the device: each change takes the audio thread's lock, so only changes are sent.
    private float _streamVolume = -1;
    private readonly Dictionary<string, float> _voiceVolume = new(StringComparer.Ordinal);

    private AudioHost(Runtime runtime, ILog log)
    {
        _runtime = runtime;
        _log = log;
        _onCue = Play;
    }

    /// <summary>Milliseconds taken to make every sound at start.</summary>
    public double SynthesisMs { get; private set; }

    /// <summary>Milliseconds of sound work (cues played, music fed) since the last call.</summary>
    public double TakeWorkMs()
    {
        var ms = _workTicks * 1000.0 / Stopwatch.Frequency;
        _workTicks = 0;
        return ms;
    }

    /// <summary>Whether sound plays (an audio device was found).</summary>
    public bool Audible => _ready;

    /// <summary>Opens the audio device and makes the sounds; a host without a device gets a silent one.</summary>
    public static AudioHost Open(Runtime runtime, ILog log)
    {
        var host = new AudioHost(runtime, log);
        // The library's own warning about a missing device would be a second line for the same news.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        AlsaErrors.Silence();
        Raylib.InitAudioDevice();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (!Raylib.IsAudioDeviceReady())
        {
            log.Warning(HostLogSource.Sound, "No audio device: the game runs silent.");
            return host;
        }
        host._ready = true;
        Raylib.SetAudioStreamBufferSizeDefault(Chunk);
        host._stream = Raylib.LoadAudioStream(SoundSynth.SampleRate, 16, 1);
        runtime.Sounds.Played += host._onCue;
        host._making = Task.Run(Make);
        return host;
    }

    /// <summary>Every effect and loop, made on a worker thread.</summary>
    public static (Dictionary<string, short[]> Effects, Dictionary<string, short[]> Music, double Ms) Make()
    {
        var clock = Stopwatch.StartNew();
        var effects = new Dictionary<string, short[]>(StringComparer.Ordinal);
        var music = new Dictionary<string, short[]>(StringComparer.Ordinal);
        foreach (var name in SoundSynth.EffectNames) effects[name] = SoundSynth.Effect(name);
        foreach (var name in SoundSynth.MusicNames) music[name] = SoundSynth.Music(name);
        return (effects, music, clock.Elapsed.TotalMilliseconds);
    }

    /// <summary>Hands the made sounds to the audio device once they are ready.</summary>
    private void TakeMade()
    {
        var making = _making!;
        if (!making.IsCompleted) return;
        _making = null;
        if (!making.IsCompletedSuccessfully)
        {
            _log.Warning(HostLogSource.Sound, $"Sound: the sounds could not be made ({making.Exception?.GetBaseException().Message}); the game runs silent.");
            Dispose();
            return;
        }
        var (effects, music, ms) = making.Result;
        foreach (var (name, samples) in effects) Load(name, samples);
        foreach (var (name, samples) in music) _music[name] = samples;
        SynthesisMs = ms;
        _log.Write(HostLogSource.Sound, $"Sound: {_effects.Count} effects and {_music.Count} music loops made in {ms:0.0} ms.");
    }

    /// <summary>Called once a frame: volumes, mute and the music's stream.</summary>
    public void Update()
    {
        var started = Stopwatch.GetTimestamp();
        try { Step(); }
        finally { _workTicks += Stopwatch.GetTimestamp() - started; }
    }

    private void Step()
    {
        if (_making is not null) TakeMade();
        if (!_ready) return;
        var sounds = _runtime.Sounds;
        var wanted = sounds.Music is { } name && _music.TryGetValue(name, out var loop) ? loop : null;
        if (!ReferenceEquals(wanted, _playing)) Switch(wanted);
        if (_playing is null && _fadeLeft <= 0)
        {
            if (_streaming)
            {
                Raylib.StopAudioStream(_stream);
                _streaming = false;
            }
            return;
        }
        var volume = sounds.Muted ? 0 : Math.Clamp(sounds.MusicVolume, 0, 1);
        if (volume != _streamVolume)
        {
            _streamVolume = volume;
            Raylib.SetAudioStreamVolume(_stream, volume);
        }
        // A device takes about one chunk every five frames; two at most a frame keep a sink that asks for more than
        // it plays from taking the frame's time.
        for (var fed = 0; fed < 2 && Raylib.IsAudioStreamProcessed(_stream); fed++)
        {
            Fill();
            fixed (short* data = _chunk) Raylib.UpdateAudioStream(_stream, data, Chunk);
        }
        if (!_streaming)
        {
            Raylib.PlayAudioStream(_stream);
            _streaming = true;
        }
    }

    private void Play(string name)
    {
        var started = Stopwatch.GetTimestamp();
        try { PlayNow(name); }
        finally { _workTicks += Stopwatch.GetTimestamp() - started; }
    }

    private void PlayNow(string name)
    {
        // Cues raised while the sounds are still being made go unheard.
        if (_making is not null) return;
        if (!_effects.TryGetValue(name, out var voices))
        {
            if (_unknown.Add(name)) _log.Warning(HostLogSource.Sound, $"Sound: no effect is named '{name}'.");
            return;
        }
        var sounds = _runtime.Sounds;
        if (sounds.Muted || sounds.EffectsVolume <= 0) return;
        var next = _nextVoice[name];
        _nextVoice[name] = (next + 1) % voices.Length;
        var volume = Math.Clamp(sounds.EffectsVolume, 0, 1);
        if (_voiceVolume[name] != volume)
        {
            _voiceVolume[name] = volume;
            foreach (var voice in voices) Raylib.SetSoundVolume(voice, volume);
        }
        Raylib.PlaySound(voices[next]);
    }

    private void Load(string name, short[] samples)
    {
        fixed (short* data = samples)
        {
            var wave = new Wave { SampleCount = (uint)samples.Length, SampleRate = SoundSynth.SampleRate, SampleSize = 16, Channels = 1, Data = data };
            var sound = Raylib.LoadSoundFromWave(wave);
            var voices = new Sound[Voices];
            voices[0] = sound;
            for (var i = 1; i < Voices; i++) voices[i] = Raylib.LoadSoundAlias(sound);
            _effects[name] = voices;
            _nextVoice[name] = 0;
            _voiceVolume[name] = 1;
        }
    }

    /// <summary>Starts another loop (or silence), the old one fading out over one chunk as the new one fades in.</summary>
    private void Switch(short[]? next)
    {
        _fading = _playing;
        _fadePosition = _position;
        _fadeLeft = _fading is null ? 0 : Chunk;
        _playing = next;
        _position = 0;
    }

    private void Fill()
    {
        for (var i = 0; i < Chunk; i++)
        {
            var v = 0f;
            if (_playing is { } loop)
            {
                v = loop[_position];
                if (++_position == loop.Length) _position = 0;
            }
            if (_fadeLeft > 0 && _fading is { } old)
            {
                var k = _fadeLeft / (float)Chunk;
                v = v * (1 - k) + old[_fadePosition] * k;
                if (++_fadePosition == old.Length) _fadePosition = 0;
                _fadeLeft--;
            }
            _chunk[i] = (short)v;
        }
    }

    public void Dispose()
    {
        if (!_ready) return;
        _runtime.Sounds.Played -= _onCue;
        // A worker still making sounds finishes on its own; its sounds are never handed over.
        _making = null;
        _ready = false;
        if (_streaming) Raylib.StopAudioStream(_stream);
        Raylib.UnloadAudioStream(_stream);
        foreach (var voices in _effects.Values)
        {
            for (var i = 1; i < voices.Length; i++) Raylib.UnloadSoundAlias(voices[i]);
            Raylib.UnloadSound(voices[0]);
        }
        Raylib.CloseAudioDevice();
    }
}
