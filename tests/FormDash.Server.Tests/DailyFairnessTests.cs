using System.Net;
using FormDash.Engine;
using FormDash.Game;
using FormDash.Headless;

namespace FormDash.Server.Tests;

/// <summary>A run of the day counts only as the fair run everyone has: from the day's seed, with no booster, star
/// rescue, control defrost or continue. The rule itself over a table of runs, and a client changed to let a run of
/// the day use its boosters and continues, whose recording the real server refuses.</summary>
public sealed class DailyFairnessTests
{
    private static readonly DateOnly Day = DailyScenario.Day;
    private static readonly int Seed = DailySeed.Of(Day);

    private static ReplayedRun Run(long score, DateOnly? day = null, int? seed = null, int products = 0, bool continued = false) =>
        new(score, 10, 20, 900, day ?? Day, seed ?? Seed, products, continued);

    public static TheoryData<ReplayedRun[], long, long?, string?> Claims => new()
    {
        // The runs, the claim (-1: none), the score on the day's board, and what the refusal says.
        { [Run(12), Run(30)], -1, 30, null },
        { [Run(12), Run(30)], 12, 12, null },
        { [Run(12), Run(30, products: 1)], -1, 12, null },
        { [Run(12), Run(30, products: 2)], 30, null, "it used 2 boosters" },
        { [Run(30, continued: true)], 30, null, "it was continued after its loss" },
        { [Run(30, continued: true)], -1, null, "it was continued after its loss" },
        { [Run(30, seed: Seed ^ 1)], 30, null, "its track is not the day's" },
        { [Run(30, day: Day.AddDays(-1))], 30, null, $"are of {DailySeed.Text(Day.AddDays(-1))}, not of {DailySeed.Text(Day)}" },
        { [new ReplayedRun(30, 10, 20, 900, null, 0, 0, false)], 30, null, "it is not the run of" },
        { [Run(12)], 13, null, "ended with 12" },
    };

    [Theory]
    [MemberData(nameof(Claims))]
    public void A_claim_on_the_days_board_is_a_fair_run_of_that_day(ReplayedRun[] runs, long claim, long? score, string? refused)
    {
        var problem = RunVerifier.DailyProblem(runs, Day, claim, out var counted);
        if (refused is null)
        {
            Assert.Null(problem);
            Assert.Equal(score, counted);
        }
        else Assert.Contains(refused, problem);
    }

    /// <summary>What a changed client does: once the run of the day is set up, it plays it as an ordinary run, so its
    /// boosters show and its continues are offered.</summary>
    private sealed class ForgetTheDay : Component, IUpdate
    {
        public void Update()
        {
            if (Scene?.FindComponent<MainGameScript>() is not { IsStarted: true, Daily: not null } mgs) return;
            mgs.Daily = null;
            mgs.UpdateGame();
        }
    }

    [Fact]
    public async Task A_run_of_the_day_that_used_boosters_and_continues_is_refused()
    {
        using var folder = new TempFolder();
        await using var host = await BoardHost.StartAsync(new ServerOptions { DataDir = folder.At("board"), Verifiers = 2, AllowBots = true });
        host.Clock.SetTo(DailyScenario.Morning);
        var (_, token) = await host.RegisterAsync("Changed");
        // A save that owns boosters, a star rescue and stars to continue with.
        var data = folder.At("changed");
        var first = new Runtime(new RandomSource(3), new FileStorage(data), new Log(), new PackagedFiles(), new DeviceLanguage("English"));
        GameSetup.Install(first, new GameOptions { GameService = "offline" });
        first.Start(MenuScene.Index);
        for (var i = 0; i < 120; i++) first.Frame(HeadlessLoop.FrameTime);
        var save = Path.Combine(data, SaveLoad.FileName);
        File.WriteAllBytes(save, SaveValuesTests.Resealed(File.ReadAllBytes(save), sl =>
        {
            sl.Set(ref sl.data.Stars, 900);
            foreach (var p in sl.data.Products) sl.Set(ref p.count, 5);
        }));
        File.Copy(save, Path.Combine(folder.Path, "rich.json"));

        string[] args = ["--headless", "--daily=" + DailySeed.Text(Day), "--autoplay", "--autoplay-skill", "0.9", "--ads", "instant", "--seconds", "150"];
        var changed = await host.PlayAsync(token, (t, at) => Recordings.Record(data, t, at, args,
            scene => scene.Create("Changed client").AddComponent(new ForgetTheDay())));
        // The changed client spent boosters and stars on its run of the day.
        var spent = SaveValuesTests.Read(File.ReadAllBytes(save));
        Assert.True(spent.Products.Any(p => p < 5) || spent.Stars < 900, $"nothing was spent: {spent}");

        var run = await host.SubmitRunAsync(token, null, changed, daily: DailySeed.Text(Day));
        var (state, reason, _) = await host.VerdictAsync(run);
        Assert.Equal(RunStates.Rejected, state);
        Assert.Contains("the replay did not end as the recording says", reason);
        Assert.Equal(0, (await host.GetJsonAsync($"/api/daily/{DailySeed.Text(Day)}/leaderboard")).GetProperty("entries").GetArrayLength());

        // The same save's run of the day as the game plays it spends nothing, and stands.
        File.Copy(Path.Combine(folder.Path, "rich.json"), save, overwrite: true);
        var fair = Recordings.Record(data, null, 0, args);
        var verified = RunVerifier.Verify(fair, -1, new VerifyLimits { AllowBots = true }, folder.At("verify"), daily: Day);
        Assert.True(verified.Verified, verified.Reason);
        Assert.NotNull(verified.DailyScore);
        Assert.Equal(SaveValuesTests.Read(File.ReadAllBytes(Path.Combine(folder.Path, "rich.json"))).Products, SaveValuesTests.Read(File.ReadAllBytes(save)).Products);
    }
}
