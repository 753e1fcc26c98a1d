namespace FormDash.Game.Tests;

/// <summary>The run's camera widens its view as the speed grows, from the first speed's view up to a limit.</summary>
public class CameraFollowTests
{
    [Theory]
    [InlineData(3f, CameraFollow.BaseFieldOfView)]
    [InlineData(8f, CameraFollow.BaseFieldOfView + 5 * CameraFollow.WideningPerSpeed)]
    [InlineData(40f, CameraFollow.WidestFieldOfView)]
    public void The_view_widens_with_the_runs_speed(float speed, float fieldOfView)
    {
        using var run = new GameRun(seed: 2, ads: "none");
        run.Ready();
        run.Mgs.Speed = speed;
        run.Frames(1);
        Assert.Equal(fieldOfView, run.Scene.MainCamera!.FieldOfView, 3);
    }
}
