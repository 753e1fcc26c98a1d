using FormDash.Engine;
using Xunit.Abstractions;

namespace FormDash.Game.Tests;

/// <summary>The fairness check: a bot that plays at human pace (it notices a gate only when the gate is on screen,
/// next and showing its form, a crate only when the camera sees it, and acts 0.35 s later) passes every piece of
/// every set, the sets the shop sells among them, at the first speed, the big-star speed and speed 12, without a
/// loss: all the sets mixed, as a player who owns them all meets them, and each set on its own.</summary>
public class HumanPacedPlayTests(ITestOutputHelper output)
{
    /// <summary>All the sets mixed; also with the camera's look round for a record at every gate, which must leave
    /// every piece as fair as the view behind the body does.</summary>
    [Theory]
    [InlineData(3f, false)]
    [InlineData(8.5f, false)]
    [InlineData(12f, false)]
    [InlineData(3f, true)]
    [InlineData(8.5f, true)]
    [InlineData(12f, true)]
    public void At_human_pace_every_piece_of_every_set_is_passed(float speed, bool recordAtEveryGate)
    {
        var (gates, seconds) = PlayEveryPiece(null, speed, recordAtEveryGate);
        output.WriteLine($"speed {speed}{(recordAtEveryGate ? ", a record's look at every gate" : "")}: {gates} gates in {seconds:0.0} s, {gates / seconds * 60:0.0} a minute, no loss");
    }

    public static TheoryData<int, float> SetsAndSpeeds()
    {
        var data = new TheoryData<int, float>();
        for (var set = 0; set < TrackSets.SetNames.Length; set++)
            foreach (var speed in new[] { 3f, 8.5f, 12f })
                data.Add(set, speed);
        return data;
    }

    [Theory]
    [MemberData(nameof(SetsAndSpeeds))]
    public void At_human_pace_every_piece_of_a_set_on_its_own_is_passed(int set, float speed)
    {
        var (gates, seconds) = PlayEveryPiece(set, speed);
        output.WriteLine($"{TrackSets.SetNames[set]} at speed {speed}: {gates} gates in {seconds:0.0} s, 0 losses");
    }

    /// <summary>Plays the pieces of <paramref name="set"/> (of every set when null) at <paramref name="speed"/> until
    /// each has been passed, each laid once before any is laid again, in the order the run's random draws give.</summary>
    private static (float Gates, float Seconds) PlayEveryPiece(int? set, float speed, bool recordAtEveryGate = false)
    {
        using var run = new GameRun(seed: 5, ads: "none");
        run.Ready();
        var mgs = run.Mgs;
        var all = (set is { } s ? mgs.AllTracks[s].Objects : mgs.AllTracks.SelectMany(t => t.Objects)).ToList();
        var pool = mgs.TracksToInstantiation;
        pool.Clear();
        pool.AddRange(all);
        AutoplayBot.JoinHumanPaced(run.Scene);
        // A gate's burst raises the record's celebration too, so the camera looks round after every gate.
        if (recordAtEveryGate)
            run.Runtime.Effects.Raised += e =>
            {
                if (e.Kind == EffectKind.Burst) run.Runtime.Effects.Celebrate("New record!", Color.White);
            };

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
        return (run.True(mgs.Points_count), seconds);
    }
}
