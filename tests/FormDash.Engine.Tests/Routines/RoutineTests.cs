/*
 * Checks when routines run, resume and end, by having them record the frame number each time they
 * get control. Make builds a world with one Waiter and runs a single frame, so every test starts
 * its routine in frame 1 and the expected numbers count from there. The tests then step the world
 * and compare the recorded frames, the handle's IsRunning or the log.
 */
using System.Collections;

namespace FormDash.Engine.Tests;

public class RoutineTests
{
    private sealed class Waiter : Component
    {
        /// <summary>
        /// One wait object serves every pass of the loop and all Waiters, so the engine must not
        /// treat it as used up after one wait.
        /// </summary>
        private static readonly WaitForSeconds HalfSecond = new(0.5f);
        public List<int> Frames = new();

        public IEnumerator WaitFrames()
        {
            Frames.Add(Time.FrameCount);
            yield return null;
            Frames.Add(Time.FrameCount);
            yield return null;
            Frames.Add(Time.FrameCount);
        }

        public IEnumerator WaitHalfSeconds()
        {
            while (true)
            {
                yield return HalfSecond;
                Frames.Add(Time.FrameCount);
            }
        }
    }

    private static (World World, Waiter Waiter) Make()
    {
        Waiter waiter = null!;
        var world = new World(s => waiter = s.Create("w").AddComponent<Waiter>());
        world.Frames(1);
        return (world, waiter);
    }

    [Fact]
    public void A_routine_runs_at_once_to_its_first_wait_and_each_null_waits_exactly_one_frame()
    {
        var (world, waiter) = Make();
        var handle = waiter.StartRoutine(waiter.WaitFrames());
        // The first entry is there before another frame has run, so StartRoutine itself advances
        // the routine to its first yield.
        Assert.Equal([1], waiter.Frames);
        world.Frames(4);
        Assert.Equal([1, 2, 3], waiter.Frames);
        Assert.False(handle.IsRunning);
    }

    [Fact]
    public void A_wait_of_seconds_resumes_once_that_much_game_time_has_passed_and_a_cached_wait_can_be_reused()
    {
        var (world, waiter) = Make();
        waiter.StartRoutine(waiter.WaitHalfSeconds());
        world.Frames(60);
        // 0.5 s is 25 frames of 0.02 s after the frame it began in.
        Assert.Equal([26, 51], waiter.Frames);
    }

    [Theory]
    [InlineData("handle")]
    [InlineData("deactivated")]
    [InlineData("destroyed")]
    public void A_routine_stops_by_handle_and_with_its_object(string how)
    {
        var (world, waiter) = Make();
        var handle = waiter.StartRoutine(waiter.WaitHalfSeconds());
        // This reaches frame 31, past the resume at 26 but before the one due at 51. The 60 frames
        // after the stop would cover 51 and 76, so a routine still alive would show up in the
        // list.
        world.Frames(30);
        switch (how)
        {
            case "handle": waiter.StopRoutine(handle); break;
            case "deactivated": waiter.GameObject.SetActive(false); break;
            case "destroyed": waiter.Destroy(waiter.GameObject); break;
        }
        world.Frames(60);
        Assert.Equal([26], waiter.Frames);
        Assert.False(handle.IsRunning);
        // Stopping a routine that has already ended, or a null handle, must do nothing rather than
        // throw.
        waiter.StopRoutine(handle);
        waiter.StopRoutine(null);
    }

    [Fact]
    public void A_routine_that_throws_is_logged_and_stopped()
    {
        var (world, waiter) = Make();
        var handle = waiter.StartRoutine(Failing());
        // The throw comes in the first of these frames; the other two would raise the exception
        // count if the routine were resumed again.
        world.Frames(3);
        Assert.False(handle.IsRunning);
        Assert.Equal(1, world.Log.ExceptionCount);

        static IEnumerator Failing()
        {
            yield return null;
            throw new InvalidOperationException("broken routine");
        }
    }
}
