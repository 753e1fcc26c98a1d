using FormDash.Engine;
using Xunit.Abstractions;

namespace FormDash.Game.Tests;

/// <summary>The fairness check: a bot that plays at human pace (it notices a gate only when the gate is on screen
/// and next, a crate only when the camera sees it, and acts 0.35 s later) passes every piece of every set, the sets
/// the shop sells among them, at the first speed, the big-star speed and speed 12, without a loss.</summary>
public class HumanPacedPlayTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData(3f)]
    [InlineData(8.5f)]
    [InlineData(12f)]
    public void At_human_pace_every_piece_of_every_set_is_passed(float speed)
    {
        using var run = new GameRun(seed: 5, ads: "none");
        run.Ready();
        var mgs = run.Mgs;
        var all = mgs.AllTracks.SelectMany(s => s.Objects).ToList();
        // Each template is laid once before any is laid again, in the order the run's random draws give.
        var pool = mgs.TracksToInstantiation;
        pool.Clear();
        pool.AddRange(all);
        AutoplayBot.JoinHumanPaced(run.Scene);

        var names = all.Select(t => t.Name).ToHashSet();
        var passed = new HashSet<string>();
        var newest = mgs.Tracks[^1];
        var oldest = mgs.Tracks[0];
        var seconds = 0f;
        var limit = 60f + 2 * all.Sum(TrackViewerRow.LengthOf) / speed;
        while (!names.IsSubsetOf(passed) && seconds < limit)
        {
            if (mgs.Move) mgs.Speed = speed;
            run.Runtime.Frame(GameRun.Frame);
            if (mgs.Move) seconds += GameRun.Frame;
            Assert.False(mgs.IsLose, $"lost at speed {speed} on '{mgs.Tracks[0].Name}' after '{string.Join(", ", passed)}'");
            if (mgs.Tracks[^1] != newest)
            {
                newest = mgs.Tracks[^1];
                pool.Remove(pool.First(t => t.Name == newest.Name));
                if (pool.Count == 0) pool.AddRange(all);
            }
            // Passing a gate drops the oldest piece, the one whose gate it was.
            if (mgs.Tracks[0] != oldest)
            {
                passed.Add(oldest.Name);
                oldest = mgs.Tracks[0];
            }
        }
        Assert.Empty(names.Except(passed));
        var gates = run.True(mgs.Points_count);
        output.WriteLine($"speed {speed}: {gates} gates in {seconds:0.0} s, {gates / seconds * 60:0.0} a minute, no loss");
    }
}
