using System.Numerics;
using FormDash.Engine;

namespace FormDash.Game.Tests;

/// <summary>A pickup's look turns and bobs as the run goes, but is posed only for the frames that are drawn: a run
/// drawn at every frame and one drawn only at its end show every pickup in the same pose, and play out the same.</summary>
public class PickupSpinTests
{
    [Theory]
    [InlineData(1, 600)]
    [InlineData(4, 1300)]
    public void Posing_only_for_the_drawn_frame_gives_the_pose_of_a_run_drawn_every_frame(int seed, int frames)
    {
        using var everyFrame = new GameRun(seed, autoplay: true);
        using var lastFrame = new GameRun(seed, autoplay: true);
        for (var i = 0; i < frames; i++)
        {
            everyFrame.Frames(1);
            everyFrame.Runtime.PrepareDraw();
            lastFrame.Frames(1);
        }
        lastFrame.Runtime.PrepareDraw();

        var drawn = Looks(everyFrame.Scene);
        var late = Looks(lastFrame.Scene);
        Assert.NotEmpty(drawn);
        Assert.Equal(drawn, late);
        // The looks did turn: not one of them still faces the way it was made.
        Assert.All(drawn, l => Assert.NotEqual(Quaternion.Identity, l.Rotation));
        Assert.Equal(everyFrame.Mgs.Points_count, lastFrame.Mgs.Points_count);
        Assert.Equal(everyFrame.Mgs.Transform.Position, lastFrame.Mgs.Transform.Position);
    }

    private static List<(string Path, Quaternion Rotation, Vector3 Position)> Looks(Scene scene)
    {
        var found = new List<(string, Quaternion, Vector3)>();
        foreach (var root in scene.Roots) Collect(root, root.Name, found);
        return found;
    }

    private static void Collect(SceneObject obj, string path, List<(string, Quaternion, Vector3)> into)
    {
        if (obj.ActiveInHierarchy && obj.GetComponent<Spin>() is not null)
            into.Add((path, obj.Transform.LocalRotation, obj.Transform.LocalPosition));
        foreach (var child in obj.Transform.Children) Collect(child.GameObject, path + "/" + child.GameObject.Name, into);
    }
}
