using System.Numerics;
using FormDash.Engine;

namespace FormDash.Game.Tests;

public class LocalAdvertisingTests
{
    private const float Frame = 1 / 60f;

    /// <summary>A runtime on a scene holding one button in the middle of the screen, and the service under test.</summary>
    private sealed class Fixture
    {
        /// <summary>
        /// Keeps its files in the system's temporary folder, which the fixtures share and do not
        /// clean up.
        /// </summary>
        public readonly Runtime Runtime = new(new RandomSource(3), new FileStorage(Path.GetTempPath()));
        public readonly List<ShowResult> Results = new();
        /// <summary>
        /// Counts the touches that get past the overlay to the button behind it.
        /// </summary>
        public int BackButtonClicks;
        public LocalAdvertising Ads = null!;

        public Fixture(AdsMode mode)
        {
            // Both scenes are built by this one method, so after a scene change there is again a
            // button named Behind to tap.
            IEnumerable<float> Build(Scene s)
            {
                var canvas = Ui.Canvas(s, "Canvas", 0);
                // Fills the whole 1080 by 1920 canvas, so a touch the overlay lets through lands
                // here wherever it is.
                Ui.Button(canvas, "Behind", 0, 0, 1080, 1920, Ui.Accent, "behind", 40, () => BackButtonClicks++);
                yield return 1f;
            }
            Runtime.Scenes.Register(0, "a", Build);
            Runtime.Scenes.Register(1, "b", Build);
            Runtime.Start(0);
            // Made after the start, when a scene is already active.
            Ads = new LocalAdvertising(Runtime, mode);
        }

        public void Run(float seconds)
        {
            // Runs whole frames until the time is reached, so it can overshoot by about a frame.
            // The timing checks keep margins of a tenth of a second or more for this.
            for (var t = 0f; t < seconds; t += Frame) Runtime.Frame(Frame);
        }

        public void Show(string placement) => Ads.Show(placement, Results.Add);

        /// <summary>
        /// Searched anew at each read, so it turns null once the overlay is gone or another scene
        /// without one is active.
        /// </summary>
        public SceneObject? Overlay => Runtime.ActiveScene!.Find("Ad overlay");

        public void Tap(string name)
        {
            var element = Runtime.ActiveScene!.Find(name) ?? throw new InvalidOperationException(name);
            Runtime.Input.Tap(Ui.CentreOf(element));
            // One frame follows so that the tap is handled before the caller looks at the outcome.
            Runtime.Frame(Frame);
        }
    }

    [Theory]
    [InlineData(AdsMode.Instant, true, ShowResult.Finished)]
    [InlineData(AdsMode.Fail, true, ShowResult.Failed)]
    [InlineData(AdsMode.None, false, ShowResult.Failed)]
    public void Test_modes_answer_at_once_and_deliver_one_result_in_the_next_frame(AdsMode mode, bool ready, ShowResult expected)
    {
        var f = new Fixture(mode);
        foreach (var placement in new[] { LocalAdvertising.RewardedPlacement, LocalAdvertising.PlainPlacement })
        {
            Assert.Equal(ready, f.Ads.IsReady(placement));
            f.Results.Clear();
            f.Show(placement);
            Assert.Empty(f.Results); // never inside the caller's own call
            f.Run(0.5f);
            Assert.Equal([expected], f.Results);
            Assert.Null(f.Overlay);
            // Unlike normal mode, a show here starts no new waiting time: readiness is the same
            // before and after.
            Assert.Equal(ready, f.Ads.IsReady(placement));
        }
    }

    [Fact]
    public void A_video_is_ready_a_few_seconds_after_start_and_again_a_few_seconds_after_each_show()
    {
        var f = new Fixture(AdsMode.Normal);
        Assert.False(f.Ads.IsReady(LocalAdvertising.RewardedPlacement));
        f.Show(LocalAdvertising.RewardedPlacement); // not ready yet: fails, no overlay
        f.Run(0.1f);
        Assert.Equal([ShowResult.Failed], f.Results);
        Assert.Null(f.Overlay);

        f.Run(LocalAdvertising.ReadyDelay);
        Assert.True(f.Ads.IsReady(LocalAdvertising.RewardedPlacement));
        Assert.True(f.Ads.IsReady(LocalAdvertising.PlainPlacement));
        // A placement name the service does not know is not ready, even when both known ones are.
        Assert.False(f.Ads.IsReady("banner"));

        f.Results.Clear();
        f.Show(LocalAdvertising.RewardedPlacement);
        Assert.NotNull(f.Overlay);
        Assert.False(f.Ads.IsReady(LocalAdvertising.RewardedPlacement)); // one video at a time
        f.Run(LocalAdvertising.VideoLength - 0.5f);
        Assert.Empty(f.Results);
        // Half a second is left and the countdown reads 1, so it rounds up.
        Assert.Equal("1", f.Overlay!.Transform.Find("Countdown")!.GameObject.GetComponent<Text>()!.Value);
        f.Run(1f);
        Assert.Equal([ShowResult.Finished], f.Results);
        Assert.Null(f.Overlay);
        Assert.False(f.Ads.IsReady(LocalAdvertising.RewardedPlacement));
        f.Run(LocalAdvertising.ReadyDelay + 0.1f);
        Assert.True(f.Ads.IsReady(LocalAdvertising.RewardedPlacement));
        // The wait for the next video must not deliver the finished result a second time.
        Assert.Equal([ShowResult.Finished], f.Results);
    }

    [Fact]
    public void A_plain_video_offers_its_skip_button_only_after_two_seconds_and_skipping_ends_it()
    {
        var f = new Fixture(AdsMode.Normal);
        f.Run(LocalAdvertising.ReadyDelay + 0.1f);
        f.Show(LocalAdvertising.PlainPlacement);
        // Stops 0.3 seconds before the button is due; the 0.5 seconds run further down end 0.2
        // seconds after it.
        f.Run(LocalAdvertising.SkipAfter - 0.3f);
        var skip = f.Overlay!.Transform.Find("Skip")!.GameObject;
        Assert.False(skip.ActiveSelf);
        // A plain video has Skip and no Close; the rewarded one is ended early through Close.
        Assert.Null(f.Overlay.Transform.Find("Close"));
        f.Run(0.5f);
        Assert.True(skip.ActiveSelf);
        f.Tap("Skip");
        f.Run(0.1f);
        Assert.Equal([ShowResult.Skipped], f.Results);
        Assert.Null(f.Overlay);
        Assert.Equal(0, f.BackButtonClicks);
    }

    [Fact]
    public void Closing_a_rewarded_video_early_is_a_skip_and_the_backdrop_takes_every_other_touch()
    {
        var f = new Fixture(AdsMode.Normal);
        f.Run(LocalAdvertising.ReadyDelay + 0.1f);
        f.Show(LocalAdvertising.RewardedPlacement);
        f.Run(0.5f);
        // A point 600 units below the centre, away from the ad's own buttons but over the button
        // behind.
        f.Runtime.Input.Tap(new Vector2(0, -600));
        f.Run(0.1f);
        Assert.Equal(0, f.BackButtonClicks);
        Assert.Empty(f.Results);
        f.Tap("Close");
        f.Run(0.1f);
        Assert.Equal([ShowResult.Skipped], f.Results);
        // The same point as before: now the touch arrives, which shows that it was the overlay
        // that held back the first one.
        f.Runtime.Input.Tap(new Vector2(0, -600));
        f.Run(0.1f);
        Assert.Equal(1, f.BackButtonClicks);
    }

    [Fact]
    public void A_scene_change_during_a_video_delivers_one_skipped_result_and_the_service_recovers()
    {
        var f = new Fixture(AdsMode.Normal);
        f.Run(LocalAdvertising.ReadyDelay + 0.1f);
        f.Show(LocalAdvertising.RewardedPlacement);
        f.Run(1f);
        f.Runtime.Scenes.LoadScene(1);
        // Runs past the moment the video would have ended, so a late Finished after the Skipped
        // would be caught.
        f.Run(LocalAdvertising.VideoLength + 1);
        Assert.Equal([ShowResult.Skipped], f.Results);
        Assert.Null(f.Overlay);
        Assert.False(f.Ads.IsPlaying);
        f.Run(LocalAdvertising.ReadyDelay);
        Assert.True(f.Ads.IsReady(LocalAdvertising.PlainPlacement));
    }

    /// <summary>
    /// Names match in any letter case, no name means normal mode, and an unknown name gives null
    /// instead of a default.
    /// </summary>
    [Theory]
    [InlineData("normal", AdsMode.Normal)]
    [InlineData("Instant", AdsMode.Instant)]
    [InlineData("none", AdsMode.None)]
    [InlineData("FAIL", AdsMode.Fail)]
    [InlineData(null, AdsMode.Normal)]
    [InlineData("sometimes", null)]
    public void The_mode_names_of_the_command_line(string? name, AdsMode? expected) =>
        Assert.Equal(expected, LocalAdvertising.ParseMode(name));
}
