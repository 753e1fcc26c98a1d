namespace FormDash.Desktop.Tests;

/// <summary>The sounds made at start-up: one for every cue the game raises, each short, audible, free of clicks at
/// its ends and unlike the others; music loops that repeat without a seam.</summary>
public class SoundSynthTests
{
    public static TheoryData<string> Effects => new(SoundSynth.EffectNames);

    [Theory]
    [MemberData(nameof(Effects))]
    public void EachEffectIsShortAudibleAndStartsAndEndsQuietly(string name)
    {
        var s = SoundSynth.Effect(name);
        Assert.InRange(s.Length / (double)SoundSynth.SampleRate, 0.03, 1.2);
        var peak = s.Max(v => Math.Abs((int)v));
        Assert.InRange(peak, short.MaxValue * 0.5, short.MaxValue);
        // No step at the ends: the first and last samples are near silence.
        Assert.InRange(Math.Abs((int)s[0]), 0, short.MaxValue / 50);
        Assert.InRange(Math.Abs((int)s[^1]), 0, short.MaxValue / 50);
        Assert.Equal(s, SoundSynth.Effect(name));
    }

    [Fact]
    public void EveryCueOfTheGameHasASoundAndNoTwoSoundAlike()
    {
        string[] cues = ["swap", "gate", "star", "bigstar", "coin", "chest", "freezer", "crystal", "crash", "continue", "record", "button", "purchase", "chest_open"];
        Assert.Equal(cues.Order(), SoundSynth.EffectNames.Order());
        // Told apart by length and by how the sound is spread over pitch (zero crossings a second).
        var prints = SoundSynth.EffectNames.Select(n =>
        {
            var s = SoundSynth.Effect(n);
            var crossings = 0;
            for (var i = 1; i < s.Length; i++) if ((s[i - 1] < 0) != (s[i] < 0)) crossings++;
            return (n, Length: s.Length / 2205, Pitch: crossings * SoundSynth.SampleRate / s.Length / 100);
        }).ToList();
        Assert.Equal(prints.Count, prints.Select(p => (p.Length, p.Pitch)).Distinct().Count());
        Assert.Throws<ArgumentException>(() => SoundSynth.Effect("boing"));
    }

    [Theory]
    [InlineData("menu")]
    [InlineData("run")]
    public void AMusicLoopRepeatsWithoutASeam(string name)
    {
        var s = SoundSynth.Music(name);
        Assert.InRange(s.Length / (double)SoundSynth.SampleRate, 4, 20);
        var step = Math.Abs(s[0] - s[^1]);
        var usual = Enumerable.Range(1, s.Length - 1).Select(i => Math.Abs(s[i] - s[i - 1])).Max();
        Assert.True(step <= usual, $"the loop's seam jumps by {step}, more than any step inside it ({usual})");
        Assert.True(s.Max(v => Math.Abs((int)v)) > short.MaxValue / 3);
        Assert.Throws<ArgumentException>(() => SoundSynth.Music("jazz"));
    }
}
