using System.Numerics;
using FormDash.Engine;

namespace FormDash.Game.Tests;

/// <summary>A coin's value is drawn over the world; in the real run, the value of a coin behind a gate's wall is
/// hidden from the camera, and that of a coin in the open is not.</summary>
public class CoinLabelTests
{
    [Theory]
    [InlineData(true, false)] // behind the wall's solid part
    [InlineData(false, true)] // in front of the wall
    public void A_coins_value_behind_a_wall_is_hidden_from_the_camera(bool behind, bool visible)
    {
        using var run = new GameRun(gameService: "offline");
        run.Ready();
        var mgs = run.Mgs;
        var gate = mgs.Tracks[1].GetComponentInChildren<GateForm>()!;
        var colliders = new List<BoxCollider>();
        gate.Wall!.GetComponentsInChildren(colliders, includeInactive: false);
        var solid = colliders.Where(c => !c.IsTrigger).ToList();
        Assert.NotEmpty(solid);
        // The widest part of the wall: beside the hole.
        var (min, max) = solid.Select(c => c.Bounds).OrderByDescending(b => (b.Max.X - b.Min.X) * (b.Max.Y - b.Min.Y)).First();
        var depth = max.Z - min.Z;
        var at = new Vector3((min.X + max.X) / 2, (min.Y + max.Y) / 2, behind ? max.Z + depth : min.Z - 3 * depth);
        var coin = run.Scene.Instantiate(Pickups.Coin(Scene.CreateTemplate("Coin"), 5), at, Quaternion.Identity);
        run.Frames(1);
        var value = coin.GetComponentInChildren<WorldText>()!;
        Assert.Equal("5", value.Text);
        // Seen from the chase camera's place behind the body (waiting at the start, the camera is at the face).
        Assert.Equal(visible, value.IsVisibleFrom(mgs.Transform.Position + CameraFollow.DefaultOffset));
    }
}
