namespace FormDash.Game.Tests;

/// <summary>After a lost run the bot takes the continue on offer, or restarts when there is none, and plays on.</summary>
public class AutoplayRecoveryTests
{
    [Theory]
    [InlineData(150f, true)]  // enough stars: the paid continue is offered and taken
    [InlineData(40f, false)]  // too few stars and no rescue: nothing is offered, so the bot restarts
    public void After_a_loss_the_bot_continues_when_offered_and_restarts_otherwise(float stars, bool continues)
    {
        using var run = new GameRun(seed: 3, ads: "instant", autoplay: true);
        Assert.True(run.Until(() => run.Mgs.Move, 10f), "the bot never started the run");
        var mgs = run.Mgs;
        mgs.sl.Set(ref mgs.sl.data.Stars, stars);

        mgs.Obstacle_touch();
        Assert.True(mgs.IsLose);

        var restarted = false;
        Assert.True(run.Until(() =>
        {
            restarted |= mgs.IsStartRestarting;
            return mgs.Move && !mgs.IsLose;
        }, 15f), "the bot left the lost run standing");

        Assert.Equal(!continues, restarted);
        Assert.Equal(continues ? 1f : 0f, run.True(mgs.Continued));
        Assert.Equal(continues ? stars - 100 : stars, run.True(mgs.sl.data.Stars));
        Assert.Empty(run.Problems);
    }
}
