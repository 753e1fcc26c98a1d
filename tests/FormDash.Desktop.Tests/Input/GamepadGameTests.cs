/*
 * Drives the installed game with a fake pad and checks the run's state after each button. A press
 * goes from OnePad.Down through GamepadBridge.Poll into the runtime's input, and the runtime.Frame
 * that follows hands it to the scene. The steps share one runtime and one run, so each relies on
 * the state the step before it left.
 */
using FormDash.Engine;

namespace FormDash.Desktop.Tests;

/// <summary>A pad on the real game scene: A starts the run, Start pauses it, X does not go on, B does, as the keys would.</summary>
public sealed class GamepadGameTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "formdash-pad-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A folder that was never created also ends here quietly, since DirectoryNotFoundException
        // is an IOException.
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    private sealed class OnePad : IGamepads
    {
        public PadButton? Down;
        public int Slots => 1;
        public bool IsAvailable(int pad) => true;
        public string Name(int pad) => "pad";
        public bool IsPressed(int pad, PadButton button) => Down == button;
        public float StickX(int pad) => 0;
    }

    [Fact]
    public void APadStartsPausesAndResumesARun()
    {
        var log = new Log();
        var runtime = new Runtime(new RandomSource(2), new FileStorage(_dir), log, new PackagedFiles(), new DeviceLanguage("English"));
        FormDash.Game.GameSetup.Install(runtime, new FormDash.Game.GameOptions { Ads = "instant" });
        runtime.Start(FormDash.Game.MenuScene.Index);
        for (var i = 0; i < 3; i++) runtime.Frame(1 / 60f);
        runtime.Scenes.LoadScene(FormDash.Game.GameScene.Index);
        var pad = new OnePad();
        var bridge = new GamepadBridge(pad);
        // Searched again at each call, because LoadScene changes the active scene while the test
        // runs.
        FormDash.Game.MainGameScript Mgs() => runtime.ActiveScene!.FindWithTag("Player")!.GetComponent<FormDash.Game.MainGameScript>()!;
        FormDash.Game.RunPause Pause() => runtime.ActiveScene!.FindComponent<FormDash.Game.RunPause>()!;
        // Gives up after 600 frames, ten seconds of game time; the last call to done() counts a
        // condition met by the final frame.
        bool Until(Func<bool> done)
        {
            for (var i = 0; i < 600 && !done(); i++) runtime.Frame(1 / 60f);
            return done();
        }
        // The button is down for one poll only. The next Press shows the bridge its release, so
        // the same button twice running would look held.
        void Press(PadButton button)
        {
            pad.Down = button;
            bridge.Poll(runtime.Input, log);
            pad.Down = null;
            runtime.Frame(1 / 60f);
        }

        // The index is tested first, so Mgs() does not search the menu scene for the player.
        Assert.True(Until(() => runtime.ActiveScene!.Index == FormDash.Game.GameScene.Index
            && FormDash.Game.ScreenState.StartOffered(Mgs().Start_info_panel)
            && Mgs().Front_panel.GetComponent<CanvasGroup>()!.Alpha <= 0));
        Press(PadButton.A);
        Assert.True(Mgs().Move);
        Press(PadButton.Start);
        Assert.True(Pause().IsPaused);
        // X stands for R, restart on the lose panel: on the pause panel it does not go on.
        Press(PadButton.X);
        Assert.True(Pause().IsPaused && !Pause().IsCountingIn);
        Press(PadButton.B);
        Assert.True(Pause().IsCountingIn);
        Assert.True(Until(() => !runtime.Time.Paused));
        Assert.Equal(0, log.ExceptionCount);
    }
}
