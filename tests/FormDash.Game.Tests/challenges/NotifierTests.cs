/*
 * Tests how the notifier types queued texts, shows notices and runs the buttons of its question
 * panel. The typing tests drive a small scene through Typewriter, which reads both text fields
 * after each physics step, so the expected numbers are step counts. Typed entries share one queue:
 * a second text waits until the first has finished, and these tests also check that the queue has
 * emptied. The question tests use the challenge menu fixture instead, because the buttons call
 * operations by name on its panel.
 */
using FormDash.Engine;

namespace FormDash.Game.Tests;

public class NotifierTests
{
    /// <summary>A notifier on its own, stepped through real physics steps of 1/32 s (exact in binary, so the
    /// periods below are whole numbers of steps).</summary>
    private sealed class Typewriter : IDisposable
    {
        public const float Step = 1 / 32f;
        private readonly Runtime _runtime = new();

        public Typewriter()
        {
            // Must equal the time that Run passes to Frame, so that one frame makes one physics
            // step and a list position can be read as a step number.
            _runtime.Time.FixedDeltaTime = Step;
            _runtime.Scenes.Register(0, "t", scene =>
            {
                Notifier = scene.Create("Notifier").AddComponent(new Notifier());
                A = scene.Create("A").AddComponent(new Text());
                B = scene.Create("B").AddComponent(new Text());
                return [];
            });
            _runtime.Start(0);
            _runtime.Frame(0); // the scene starts
        }

        public Notifier Notifier { get; private set; } = null!;
        public Text A { get; private set; } = null!;
        public Text B { get; private set; } = null!;

        /// <summary>The texts after each of <paramref name="steps"/> physics steps.</summary>
        public List<string> Run(int steps)
        {
            var seen = new List<string>();
            for (var i = 0; i < steps; i++)
            {
                // The texts are read after the frame, so entry i holds the state after step i + 1.
                // StepsOf adds that 1 back and gives 0 for a state that never appeared, since
                // IndexOf returns -1.
                _runtime.Frame(Step);
                seen.Add(A.Value + "|" + B.Value);
            }
            return seen;
        }

        public void Dispose() { }
    }

    /// <summary>The step (1-based) at which each text first appears.</summary>
    private static int[] StepsOf(List<string> seen, params string[] states) =>
        states.Select(s => seen.IndexOf(s) + 1).ToArray();

    [Fact]
    public void Each_character_waits_its_period_but_a_space_comes_at_the_next_step()
    {
        using var t = new Typewriter();
        Assert.Equal("No callback", t.Notifier.AddToQueueToType(t.A, "a b", 4 * Typewriter.Step, false));
        var seen = t.Run(20);
        Assert.Equal([4, 5, 9], StepsOf(seen, "a|", "a |", "a b|"));
        // One more period after the last character, the queue empties.
        Assert.Empty(t.Notifier.queue_string);
        Assert.Equal("a b|", seen[^1]);
    }

    [Theory]
    [InlineData(false, 12)]
    [InlineData(true, 16)]
    public void A_pause_before_a_new_entry_adds_one_period_of_its_own(bool pause, int firstOfSecond)
    {
        using var t = new Typewriter();
        t.Notifier.AddToQueueToType(t.A, "xy", 4 * Typewriter.Step, false);
        Assert.Equal("No callback", t.Notifier.AddToQueueToType(t.B, "z", 4 * Typewriter.Step, pause));
        // 30 steps outlast the slower case: with the pause, z comes at 16 and its closing period
        // ends at 20.
        var seen = t.Run(30);
        // x at 4, y at 8; the first entry's closing period ends at 12, where the second entry's first character
        // comes at once, or one period later with the pause.
        Assert.Equal([4, 8, firstOfSecond], StepsOf(seen, "x|", "xy|", "xy|z"));
        Assert.Empty(t.Notifier.queue_string);
    }

    /// <summary>
    /// The empty text is queued between two real ones, so ending on "a|c" proves that it does not
    /// block the entry behind it.
    /// </summary>
    [Fact]
    public void An_empty_text_is_answered_as_nothing_and_passes_without_typing()
    {
        using var t = new Typewriter();
        t.Notifier.AddToQueueToType(t.A, "a", 2 * Typewriter.Step, false);
        Assert.Equal("text is nothing", t.Notifier.AddToQueueToType(t.B, "", 2 * Typewriter.Step, false));
        t.Notifier.AddToQueueToType(t.B, "c", 2 * Typewriter.Step, false);
        var seen = t.Run(20);
        Assert.Equal("a|c", seen[^1]);
        Assert.Empty(t.Notifier.queue_string);
    }

    [Fact]
    public void A_notice_sets_its_text_and_fires_the_named_trigger()
    {
        using var t = new Typewriter();
        var panel = t.A.GameObject;
        // The animator starts disabled, so finding it enabled later shows that ShowNotify switched
        // it on before relying on the trigger.
        var animator = panel.AddComponent(new Animator { Enabled = false, Controller = new AnimatorController("n").Trigger("Pop") });
        t.Notifier.ShowNotify(panel, t.B, "Pop", "Hello");
        Assert.Equal("Hello", t.B.Value);
        Assert.True(animator.Enabled && animator.IsTriggerSet("Pop"));
        // Without a message argument the call leaves the text as it was.
        t.Notifier.ShowNotify(panel, t.B, "Other");
        Assert.Equal("Hello", t.B.Value);
    }

    /// <summary>
    /// The pressed button carries the name under test. "Yes" takes 100 of the 500 coins; "No" and
    /// an unknown name leave them alone and only log a line.
    /// </summary>
    [Theory]
    [InlineData(1, "Yes", 0)]
    [InlineData(2, "No", 0)]
    [InlineData(1, "Missing", 0)]
    public void A_button_calls_its_operation_by_name_and_the_panel_closes_whatever_it_did(int button, string name, int param)
    {
        using var fx = ChallengeMenuFixture.Started(sl => sl.Set(ref sl.data.Coins, 500));
        var n = fx.Notifier;
        n.ShowPanelWithCallBack("Q?", "", "", button == 1 ? name : "Yes", button == 2 ? name : "No", param);
        fx.Frames(20);
        var animator = n.NotifyCallBackPanel!.GetComponent<Animator>()!;
        Assert.Equal("Open", animator.State);
        if (button == 1) n.OnButton1Press(); else n.OnButton2Press();
        fx.Frames(20);
        Assert.Equal("Closed", animator.State);
        Assert.False(n.IsQuestionOpen);
        if (name == "Missing") Assert.Contains("Notifier: the target has no operation 'Missing'", fx.Log.Lines);
        if (name == "No") Assert.Contains("No", fx.Log.Lines);
        Assert.Equal(name == "Yes" ? 400 : 500, fx.Coins);
        Assert.Equal(0, fx.Log.ExceptionCount);
    }

    /// <summary>
    /// CallByName answers whether the name is mapped. The match is case-sensitive: "No" is found,
    /// "no" is not.
    /// </summary>
    [Fact]
    public void The_panel_maps_only_its_own_whole_number_operations()
    {
        using var fx = ChallengeMenuFixture.Started();
        var panel = fx.Panel;
        Assert.True(panel.CallByName("No", 0));
        Assert.True(panel.CallByName("GetReward", 0));
        Assert.False(panel.CallByName("no", 0));
        Assert.False(panel.CallByName("OpenChallengePanel", 0));
        Assert.False(panel.CallByName("", 0));
    }
}
