using System.Numerics;
using FormDash.Engine;

namespace FormDash.Game.Tests;

/// <summary>Every gate of every track template, met by each form on the real game scene at the first speed and at a
/// speed well past the big-star speed: exactly the gate's own form scores (or its two, for a cross-shaped hole),
/// the others strike the wall.</summary>
public class GateTests
{
    public static TheoryData<string, int, Form, float> Cases()
    {
        var data = new TheoryData<string, int, Form, float>();
        var sets = TrackSets.AllTracks(new PickupTemplates());
        var names = new List<(string, int)> { ("First track", -1) };
        for (var s = 0; s < sets.Length; s++)
            for (var i = 0; i < sets[s].Objects.Length; i++)
                names.Add((sets[s].Objects[i].Name, s * 100 + i));
        foreach (var (name, id) in names)
            foreach (var form in Enum.GetValues<Form>())
                foreach (var speed in new[] { 3f, 12f })
                    data.Add(name, id, form, speed);
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Only_the_gates_own_form_scores_and_the_others_strike_the_wall(string piece, int id, Form form, float speed)
    {
        using var run = new GameRun(seed: 11, ads: "none");
        run.Ready();
        var mgs = run.Mgs;
        var template = id < 0 ? mgs.FirstTrack : mgs.AllTracks[id / 100].Objects[id % 100];
        Assert.Equal(piece, template.Name);

        // The piece far ahead of the run's own pieces, with nothing else near it.
        var copy = run.Scene.Instantiate(template, new Vector3(0, 0, 5000), Quaternion.Identity);
        run.Frames(1);
        var gate = copy.GetComponentInChildren<GateForm>()!;
        var wallZ = gate.Wall!.Transform.Position.Z;

        // Wear the form through the real controls: the left panel shows the pillar, the right one the slab.
        if (form == Form.Pillar) run.Key(Key.Left);
        if (form == Form.Slab) run.Key(Key.Right);
        run.Seconds(0.5f);
        Assert.Equal((float)form, run.True(mgs.Current_form));

        run.Tap(mgs.Start_info_panel);
        Assert.True(mgs.Move);
        mgs.Speed = speed;
        // Just before the wall, clear of a frame or a crate in front of it.
        mgs.Transform.Position = new Vector3(0, 0, wallZ - 0.55f);
        var scored = run.Until(() => run.True(mgs.Points_count) > 0 || mgs.IsLose, 10f);
        Assert.True(scored, "the body neither scored nor struck the wall");

        var fits = gate.Lets(form);
        Assert.Equal(fits ? 1f : 0f, run.True(mgs.Points_count));
        Assert.Equal(!fits, mgs.IsLose);
        if (!fits) Assert.True(mgs.Transform.Position.Z < wallZ + FormGeometry.WallDepth, "the body went through the wall");
    }

    [Fact]
    public void Every_set_holds_pieces_of_each_form_and_of_varied_length()
    {
        var sets = TrackSets.AllTracks(new PickupTemplates());
        Assert.True(sets.Length >= 2);
        Assert.True(sets[0].Objects.Length >= 8);
        foreach (var set in sets)
        {
            var fits = set.Objects.Select(t => t.GetComponentInChildren<GateForm>(includeInactive: true)!)
                .SelectMany(g => g.AlsoFits is { } also ? [g.Fits, also] : new[] { g.Fits }).ToArray();
            Assert.All(Enum.GetValues<Form>(), f => Assert.Contains(f, fits));
            Assert.True(set.Objects.Select(t => t.Transform.Find("Surface")!.LocalScale.Z).Distinct().Count() >= 3);
        }
    }
}
