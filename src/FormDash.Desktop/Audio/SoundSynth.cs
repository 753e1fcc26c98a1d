namespace FormDash.Desktop;

/// <summary>The game's sounds, made at start-up from oscillators and envelopes: a short, distinct effect for each
/// cue the game raises, and two music loops ("menu", "run") that repeat without a seam (a note's tail past the
/// loop's end is folded back onto its start). Mono, 16-bit, <see cref="SampleRate"/> samples a second.</summary>
public static class SoundSynth
{
    public const int SampleRate = 44100;

    /// <summary>The effects, by the cue names the game raises.</summary>
    public static readonly string[] EffectNames =
    [
        "swap", "gate", "star", "bigstar", "coin", "chest", "freezer", "crystal", "crash", "continue", "record",
        "button", "purchase", "chest_open",
    ];

    public static readonly string[] MusicNames = ["menu", "run"];

    private enum Wave { Sine, Triangle, Square }

    /// <summary>The effect of a cue; throws for a name it does not know.</summary>
    public static short[] Effect(string name)
    {
        switch (name)
        {
            case "swap":
            {
                var b = Buffer(0.11f);
                Tone(b, 0, 0.09f, 520, 1040, Wave.Triangle, 0.55f, 0.004f, 22);
                Tone(b, 0, 0.06f, 1040, 2080, Wave.Sine, 0.15f, 0.004f, 30);
                return Finish(b);
            }
            case "gate":
            {
                var b = Buffer(0.3f);
                Tone(b, 0, 0.2f, 880, 880, Wave.Sine, 0.5f, 0.003f, 16);
                Tone(b, 0.06f, 0.22f, 1320, 1320, Wave.Sine, 0.42f, 0.003f, 14);
                return Finish(b);
            }
            case "star":
            {
                var b = Buffer(0.24f);
                float[] notes = [1568, 2093, 2637];
                for (var i = 0; i < notes.Length; i++) Tone(b, i * 0.04f, 0.12f, notes[i], notes[i], Wave.Triangle, 0.38f, 0.002f, 28);
                return Finish(b);
            }
            case "bigstar":
            {
                var b = Buffer(0.65f);
                float[] notes = [1047, 1319, 1568, 2093, 2637];
                for (var i = 0; i < notes.Length; i++) Tone(b, i * 0.05f, 0.2f, notes[i], notes[i], Wave.Triangle, 0.34f, 0.002f, 18);
                Tone(b, 0.25f, 0.38f, 2093, 2093, Wave.Sine, 0.3f, 0.01f, 7, vibrato: 7);
                Tone(b, 0.25f, 0.38f, 3136, 3136, Wave.Sine, 0.12f, 0.01f, 9, vibrato: 7);
                return Finish(b);
            }
            case "coin":
            {
                var b = Buffer(0.3f);
                Tone(b, 0, 0.07f, 988, 988, Wave.Square, 0.22f, 0.002f, 4);
                Tone(b, 0.07f, 0.22f, 1319, 1319, Wave.Square, 0.22f, 0.002f, 13);
                return Finish(b);
            }
            case "chest":
            {
                var b = Buffer(0.45f);
                Noise(b, 0, 0.1f, 0.6f, 0.002f, 30, smoothing: 0.05f, seed: 3);
                Tone(b, 0, 0.12f, 140, 70, Wave.Sine, 0.5f, 0.002f, 20);
                foreach (var f in new float[] { 523, 659, 784 }) Tone(b, 0.07f, 0.35f, f, f, Wave.Triangle, 0.22f, 0.01f, 9);
                return Finish(b);
            }
            case "freezer":
            {
                var b = Buffer(0.5f);
                Tone(b, 0, 0.42f, 2600, 900, Wave.Sine, 0.3f, 0.005f, 6, vibrato: 11);
                Noise(b, 0, 0.45f, 0.22f, 0.03f, 7, smoothing: 0.9f, seed: 5, highPass: true);
                Tone(b, 0.02f, 0.3f, 3520, 3520, Wave.Sine, 0.08f, 0.01f, 12);
                return Finish(b);
            }
            case "crystal":
            {
                var b = Buffer(0.35f);
                Noise(b, 0, 0.2f, 0.45f, 0.001f, 24, smoothing: 0.7f, seed: 7, highPass: true);
                Tone(b, 0, 0.22f, 3520, 3520, Wave.Sine, 0.2f, 0.001f, 22);
                Tone(b, 0.015f, 0.22f, 4186, 4186, Wave.Sine, 0.16f, 0.001f, 26);
                Tone(b, 0.035f, 0.25f, 2794, 2794, Wave.Sine, 0.16f, 0.001f, 20);
                return Finish(b);
            }
            case "crash":
            {
                var b = Buffer(0.6f);
                Noise(b, 0, 0.5f, 0.9f, 0.002f, 7, smoothing: 0.08f, seed: 11);
                Tone(b, 0, 0.45f, 170, 42, Wave.Sine, 0.7f, 0.002f, 6);
                Tone(b, 0, 0.2f, 90, 60, Wave.Square, 0.12f, 0.002f, 14);
                return Finish(b);
            }
            case "continue":
            {
                var b = Buffer(0.6f);
                float[] notes = [523, 659, 784, 1047];
                for (var i = 0; i < notes.Length; i++)
                {
                    Tone(b, i * 0.08f, 0.26f, notes[i], notes[i], Wave.Triangle, 0.32f, 0.004f, 10);
                    Tone(b, i * 0.08f, 0.2f, notes[i], notes[i], Wave.Square, 0.06f, 0.004f, 14);
                }
                return Finish(b);
            }
            case "record":
            {
                var b = Buffer(1.05f);
                float[] notes = [392, 523, 659];
                for (var i = 0; i < notes.Length; i++) Tone(b, i * 0.11f, 0.16f, notes[i], notes[i], Wave.Square, 0.13f, 0.004f, 9);
                foreach (var f in new float[] { 523, 659, 784, 1047 })
                {
                    Tone(b, 0.33f, 0.7f, f, f, Wave.Triangle, 0.2f, 0.01f, 3.2f, vibrato: 5.5f);
                    Tone(b, 0.33f, 0.5f, f, f, Wave.Square, 0.035f, 0.01f, 5);
                }
                return Finish(b);
            }
            case "button":
            {
                var b = Buffer(0.05f);
                Tone(b, 0, 0.035f, 1250, 900, Wave.Sine, 0.45f, 0.001f, 70);
                Noise(b, 0, 0.006f, 0.2f, 0.0005f, 400, smoothing: 0.5f, seed: 13);
                return Finish(b);
            }
            case "purchase":
            {
                var b = Buffer(0.5f);
                Tone(b, 0, 0.05f, 1760, 1760, Wave.Square, 0.16f, 0.002f, 20);
                Tone(b, 0.06f, 0.05f, 2349, 2349, Wave.Square, 0.16f, 0.002f, 20);
                foreach (var f in new float[] { 1319, 1760, 2217 }) Tone(b, 0.12f, 0.32f, f, f, Wave.Triangle, 0.2f, 0.004f, 9);
                return Finish(b);
            }
            case "chest_open":
            {
                var b = Buffer(0.85f);
                Tone(b, 0, 0.3f, 300, 1200, Wave.Triangle, 0.35f, 0.01f, 3);
                Noise(b, 0, 0.3f, 0.12f, 0.08f, 6, smoothing: 0.85f, seed: 17, highPass: true);
                float[] notes = [2093, 2637, 3136, 4186];
                for (var i = 0; i < notes.Length; i++) Tone(b, 0.24f + i * 0.07f, 0.3f, notes[i], notes[i], Wave.Sine, 0.28f, 0.002f, 12);
                return Finish(b);
            }
            default:
                throw new ArgumentException($"no effect is named '{name}'", nameof(name));
        }
    }

    /// <summary>A music loop; throws for a name it does not know.</summary>
    public static short[] Music(string name) => name switch
    {
        "menu" => MenuLoop(),
        "run" => RunLoop(),
        _ => throw new ArgumentException($"no music is named '{name}'", nameof(name)),
    };

    /// <summary>Calm: four bars at 80 beats a minute, soft chords (Cmaj7, Am7, Fmaj7, G7) with a bass and a slow
    /// melody over them.</summary>
    private static short[] MenuLoop()
    {
        const float beat = 60f / 80f;
        var b = Buffer(16 * beat);
        int[][] chords = [[60, 64, 67, 71], [57, 60, 64, 67], [53, 57, 60, 64], [55, 59, 62, 65]];
        int[] bass = [36, 33, 29, 31];
        int[][] melody = [[76, 74, 72, 71], [72, 71, 69, 67], [69, 72, 76, 74], [74, 71, 67, 71]];
        for (var bar = 0; bar < 4; bar++)
        {
            var at = bar * 4 * beat;
            foreach (var note in chords[bar]) Tone(b, at, 4 * beat, Hz(note), Hz(note), Wave.Sine, 0.07f, 0.35f, 0.55f, loop: true);
            Tone(b, at, 2 * beat, Hz(bass[bar]), Hz(bass[bar]), Wave.Sine, 0.22f, 0.02f, 1.5f, loop: true);
            Tone(b, at + 2 * beat, 2 * beat, Hz(bass[bar] + 7), Hz(bass[bar] + 7), Wave.Sine, 0.16f, 0.02f, 1.5f, loop: true);
            for (var i = 0; i < 4; i++)
                Tone(b, at + i * beat, beat * 1.2f, Hz(melody[bar][i]), Hz(melody[bar][i]), Wave.Triangle, 0.11f, 0.03f, 2.5f, vibrato: 5, loop: true);
        }
        return Finish(b, peak: 0.6f);
    }

    /// <summary>Brisk: four bars at 128 beats a minute in A minor (Am, F, C, G): a kick on every beat, a hi-hat
    /// between, a bass on the eighths and an arpeggio on the sixteenths.</summary>
    private static short[] RunLoop()
    {
        const float beat = 60f / 128f;
        var b = Buffer(16 * beat);
        int[] roots = [45, 41, 48, 43];
        int[][] chords = [[69, 72, 76], [65, 69, 72], [72, 76, 79], [67, 71, 74]];
        var seed = 23;
        for (var bar = 0; bar < 4; bar++)
        {
            var at = bar * 4 * beat;
            for (var i = 0; i < 4; i++)
            {
                var t = at + i * beat;
                Tone(b, t, 0.16f, 130, 42, Wave.Sine, 0.55f, 0.001f, 22, loop: true);
                Noise(b, t + beat / 2, 0.05f, 0.12f, 0.001f, 70, smoothing: 0.6f, seed: seed++, highPass: true, loop: true);
            }
            for (var i = 0; i < 8; i++)
            {
                var note = roots[bar] + (i % 4 == 3 ? 12 : 0);
                Tone(b, at + i * beat / 2, beat / 2 * 0.9f, Hz(note), Hz(note), Wave.Triangle, 0.3f, 0.004f, 6, loop: true);
            }
            for (var i = 0; i < 16; i++)
            {
                var chord = chords[bar];
                var note = chord[i % 3] + (i >= 8 ? 12 : 0);
                Tone(b, at + i * beat / 4, beat / 4 * 0.9f, Hz(note), Hz(note), Wave.Square, 0.045f, 0.002f, 14, loop: true);
            }
        }
        return Finish(b, peak: 0.6f);
    }

    private static float Hz(int midi) => 440f * MathF.Pow(2f, (midi - 69) / 12f);

    private static float[] Buffer(float seconds) => new float[(int)MathF.Ceiling(seconds * SampleRate)];

    /// <summary>Adds a tone that glides from <paramref name="from"/> to <paramref name="to"/> Hz: a linear attack, an
    /// exponential decay of <paramref name="decay"/> per second and a short release at its end, so it starts and
    /// stops without a click. With <paramref name="loop"/> a tail past the buffer's end folds back to its start.</summary>
    private static void Tone(float[] b, float start, float length, float from, float to, Wave wave, float amp, float attack,
        float decay, float vibrato = 0, bool loop = false)
    {
        var first = (int)(start * SampleRate);
        var count = (int)(length * SampleRate);
        var envelope = new Envelope(count, attack, decay, (int)(0.012f * SampleRate));
        // The glide as a factor per sample, so no power is taken per sample.
        var glide = count <= 1 ? 1.0 : Math.Pow(to / (double)from, 1.0 / (count - 1));
        var f = (double)from;
        var phase = 0.0;
        for (var i = 0; i < count; i++, f *= glide)
        {
            if (!TryPlace(first + i, b.Length, loop, out var at)) break;
            var hz = f;
            if (vibrato > 0) hz *= 1 + 0.006 * Math.Sin(2 * Math.PI * vibrato * i / SampleRate);
            phase += hz / SampleRate;
            if (phase >= 1) phase -= Math.Floor(phase);
            var p = (float)phase;
            var v = wave switch
            {
                Wave.Sine => MathF.Sin(2 * MathF.PI * p),
                Wave.Triangle => 4 * MathF.Abs(p - 0.5f) - 1,
                _ => p < 0.5f ? 1f : -1f,
            };
            b[at] += amp * envelope.Next(i) * v;
        }
    }

    /// <summary>Adds noise from a seeded source, smoothed (a one-pole low-pass: small <paramref name="smoothing"/>
    /// is dull, 1 is bright) or with its low part taken away (<paramref name="highPass"/>).</summary>
    private static void Noise(float[] b, float start, float length, float amp, float attack, float decay, float smoothing, int seed,
        bool highPass = false, bool loop = false)
    {
        var random = new Random(seed);
        var first = (int)(start * SampleRate);
        var count = (int)(length * SampleRate);
        var envelope = new Envelope(count, attack, decay, (int)(0.01f * SampleRate));
        var low = 0f;
        for (var i = 0; i < count; i++)
        {
            if (!TryPlace(first + i, b.Length, loop, out var at)) break;
            var white = (float)(random.NextDouble() * 2 - 1);
            low += smoothing * (white - low);
            var v = highPass ? white - low : low;
            b[at] += amp * envelope.Next(i) * v;
        }
    }

    /// <summary>The buffer index of sample <paramref name="at"/>: false past the buffer's end, unless the sound
    /// <paramref name="loop"/>s, when it folds back onto the start.</summary>
    private static bool TryPlace(int at, int length, bool loop, out int index)
    {
        index = at;
        if (at < length) return true;
        if (!loop) return false;
        index = at % length;
        return true;
    }

    /// <summary>A sound's loudness sample by sample (asked in order, from 0): a linear attack, an exponential decay
    /// of so much a second (as a factor per sample, so no exponential is taken per sample) and a linear release
    /// over its last samples (at most a quarter of the sound), so it starts and stops without a click.</summary>
    private struct Envelope(int count, float attack, float decay, int release)
    {
        private readonly int _count = count;
        private readonly int _attack = (int)(attack * SampleRate);
        private readonly int _release = Math.Min(count / 4, release);
        private readonly double _fade = Math.Exp(-decay / (double)SampleRate);
        private double _decayed = 1.0;

        public float Next(int i)
        {
            float env;
            if (i < _attack) env = i / (float)_attack;
            else
            {
                env = (float)_decayed;
                _decayed *= _fade;
            }
            if (i >= _count - _release) env *= (_count - i) / (float)_release;
            return env;
        }
    }

    /// <summary>To 16-bit samples, scaled so the loudest sample reaches <paramref name="peak"/> of full scale.</summary>
    private static short[] Finish(float[] b, float peak = 0.8f)
    {
        var max = 0f;
        foreach (var v in b) max = MathF.Max(max, MathF.Abs(v));
        var gain = max > 0 ? peak / max : 0;
        var samples = new short[b.Length];
        for (var i = 0; i < b.Length; i++) samples[i] = (short)Math.Clamp(MathF.Round(b[i] * gain * short.MaxValue), -short.MaxValue, short.MaxValue);
        return samples;
    }
}
