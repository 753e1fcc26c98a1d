using FormDash.Engine;

namespace FormDash.Game;

/// <summary>How well the bot plays: at each gate it chooses the form that fits with probability <see cref="Skill"/>
/// and one of the two others otherwise, drawn from a random source of its own (seeded from the run's seed), so a
/// bot's mistakes never shift the game's own random numbers.</summary>
public sealed class AutoplaySkill
{
    /// <summary>The skill when none is asked for: about one wrong form in a hundred gates, so a ten-minute run loses a
    /// few times and exercises continues, videos and restarts.</summary>
    public const double Default = 0.99;

    /// <summary>Draws are whole numbers below this; a skill is compared in these steps.</summary>
    private const int Steps = 1_000_000;

    private readonly IRandomSource _random;

    public AutoplaySkill(double skill, int seed)
    {
        if (!(skill is >= 0 and <= 1)) throw new ArgumentOutOfRangeException(nameof(skill), skill, "a skill lies from 0 to 1");
        Skill = skill;
        // A source apart from the game's, so a wrong choice draws nothing from the game's own numbers.
        _random = new RandomSource(unchecked(seed * 31 + 0x5EED));
    }

    /// <summary>The chance of choosing the form that fits, from 0 to 1.</summary>
    public double Skill { get; }

    /// <summary>Flawless: every choice is the form that fits and nothing is drawn.</summary>
    public bool Flawless => Skill >= 1;

    /// <summary>The form the bot goes for at a gate that <paramref name="fits"/> lets through.</summary>
    public Form Choose(Form fits)
    {
        if (Flawless) return fits;
        if (_random.Range(0, Steps) < Skill * Steps) return fits;
        var other = _random.Range(1, 3);
        return (Form)(((int)fits + other) % 3);
    }
}
