/*
 * Checks how often AutoplaySkill picks the form that fits, from never at 0 to always at 1, and
 * that it refuses values off that scale. The skill is first built alone with a fixed seed, so its
 * choices repeat from run to run. The last test gives skill 0 to a whole GameRun and reads the
 * outcome from the run's metrics.
 */
namespace FormDash.Game.Tests;

public class AutoplaySkillTests
{
    [Theory]
    [InlineData(1.0, 1000, 0)]
    [InlineData(0.0, 0, 1000)]
    public void TheEndsOfTheScaleAreAlwaysRightOrAlwaysWrong(double p, int right, int wrong)
    {
        var skill = new AutoplaySkill(p, seed: 9);
        var choices = Enumerable.Range(0, 1000).Select(i => ((Form)(i % 3), skill.Choose((Form)(i % 3)))).ToList();
        Assert.Equal(right, choices.Count(c => c.Item1 == c.Item2));
        Assert.Equal(wrong, choices.Count(c => c.Item1 != c.Item2));
        if (wrong > 0)
            // Both wrong forms come up, for every form that fits.
            foreach (var fits in Enum.GetValues<Form>())
                Assert.Equal(2, choices.Where(c => c.Item1 == fits).Select(c => c.Item2).Distinct().Count());
    }

    [Fact]
    public void ASkillBetweenIsRightAboutThatOftenAndTheSameSeedMakesTheSameChoices()
    {
        var a = new AutoplaySkill(0.9, seed: 4);
        var b = new AutoplaySkill(0.9, seed: 4);
        var first = Enumerable.Range(0, 5000).Select(_ => a.Choose(Form.Cube)).ToList();
        Assert.Equal(first, Enumerable.Range(0, 5000).Select(_ => b.Choose(Form.Cube)));
        var right = first.Count(f => f == Form.Cube) / 5000.0;
        // At 0.9, 5000 choices give about 4500 right with a standard deviation near 21, so these
        // limits (4400 and 4600) lie more than four deviations out.
        Assert.InRange(right, 0.88, 0.92);
    }

    [Theory]
    [InlineData(-0.01)]
    [InlineData(1.01)]
    [InlineData(double.NaN)]
    public void ASkillOffTheScaleIsRefused(double p) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => new AutoplaySkill(p, 1));

    [Fact]
    public void ABotThatAlwaysChoosesWrongLosesAtGatesAndStartsAgainEachTime()
    {
        using var run = new GameRun(seed: 5, ads: "instant", autoplay: true, autoplaySkill: 0);
        run.Seconds(90);
        // A second loss needs a new start after the first, so a count of two covers both the
        // losing and the starting again.
        Assert.True(run.Runtime.Metrics.Count("runsLost") >= 2, $"{run.Runtime.Metrics.Count("runsLost")} runs lost");
        Assert.Equal(0, run.Runtime.Metrics.Count("gatesPassed"));
        Assert.Equal(0, run.Log.ExceptionCount);
    }
}
