using FormDash.Engine;

namespace FormDash.Game.Tests;

/// <summary>The small game scene of <see cref="GameFixture"/> with a stored challenge set, the three result-queue
/// settings and a result panel whose animator keeps its "Show" triggers, so a test can count the entries shown.</summary>
public sealed class RunChallenges : IDisposable
{
    private readonly AnimatorController _recorder = new AnimatorController("result recorder").Trigger("Show");

    public RunChallenges(bool collapse, bool holdToEnd, bool regroup, params (float Type, float Task, float Max, float Progress)[] active)
    {
        Fx = GameFixture.Started(sl =>
        {
            var set = active.Select((c, i) => ((float)i, 1f, c.Type, c.Task, c.Max, c.Progress, 10f + i)).ToList();
            for (var i = active.Length; i < 5; i++) set.Add((i, 0, 1, 1, 10, 0, 10 + i));
            ChallengeMenuFixture.StoreSet(sl, set.ToArray());
            sl.data.Settings_bools = new float[3];
            sl.Set(ref sl.data.Settings_bools, [collapse ? 1 : 0, holdToEnd ? 1 : 0, regroup ? 1 : 0]);
        });
        var texts = Fx.Mgs.language.choosed_language!;
        texts.Challenge_done_text = "Done";
        texts.Challenge_challenge_done_text = "Complete!";

        Panel = Fx.Scene.Create("Result panel");
        Panel.AddComponent(new Animator { Controller = _recorder });
        var mgs = Fx.Mgs;
        mgs.Challenge_result_text = Fx.Scene.Create("Text", Panel.Transform).AddComponent(new Text());
        mgs.Challenge_result_reward = Fx.Scene.Create("Reward", Panel.Transform).AddComponent(new Text());
        mgs.Challenge_result_progress_text = Fx.Scene.Create("Progress", Panel.Transform).AddComponent(new Text());
        mgs.Challenge_result_progress_image = Fx.Scene.Create("Filled", Panel.Transform).AddComponent(new Image());
        mgs.Challenge_result_progress_background = Fx.Scene.Create("Empty", Panel.Transform).AddComponent(new Image());
        mgs.GetRewardButton = Fx.Scene.Create("Claim", Panel.Transform).AddComponent(new Button());
        mgs.StartMoving();
    }

    public GameFixture Fx { get; }
    public MainGameScript Mgs => Fx.Mgs;
    public SceneObject Panel { get; }
    public Challenge[] Set => Fx.D.Challenges;

    public float True(float offset) => Fx.True(offset);

    public float Progress(int i) => True(Set[i].progress);
    public float State(int i) => True(Set[i].state);

    /// <summary>The entry the panel shows, as "text: progress" (claim flag as "+" when on).</summary>
    public string Shown => Mgs.Challenge_result_text!.Value + ": " + Mgs.Challenge_result_progress_text!.Value
        + (Mgs.GetRewardButton!.Interactable ? " +" : "");

    /// <summary>Whether "Show" was fired since the last look, and forget it.</summary>
    public bool TakeShow()
    {
        var animator = Panel.GetComponent<Animator>()!;
        var fired = animator.IsTriggerSet("Show");
        animator.ResetTrigger("Show");
        return fired;
    }

    /// <summary>The panel's animation ends: the next entry shows. Answers what it showed, or null.</summary>
    public string? Next()
    {
        Mgs.ChallengeResultPanelAnimEnd();
        return TakeShow() ? Shown : null;
    }

    /// <summary>The queue as "text: progress" of each entry ("marker" for the end-of-run marker).</summary>
    public string[] Queue => Mgs.Results.Select(r => True(r.GetRewardButton_onClick_id) == -5 ? "marker" : r.Challenge_result_text + ": " + r.Challenge_result_progress_text).ToArray();

    public void Points(float points) => Fx.Sl.Set(ref Mgs.Points_count, points);

    public void Dispose() => Fx.Dispose();
}
