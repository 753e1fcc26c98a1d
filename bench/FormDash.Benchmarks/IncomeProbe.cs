using System.Globalization;
using FormDash.Engine;
using FormDash.Game;

namespace FormDash.Benchmarks;

/// <summary>What a player earns: the real game headless with the autoplay bot and instant ads, from a fresh start,
/// for a number of game minutes and seeds. Prints the stars and coins earned in each minute (rises of the balance,
/// so purchases do not hide income), the runs lost and the gates passed, and the mean over the seeds.
/// <c>dotnet run -c Release --project bench/FormDash.Benchmarks -- income [minutes] [seeds] [skill]</c> (the bot's skill as <c>--autoplay-skill</c>).</summary>
public static class IncomeProbe
{
    private const float Frame = 1 / 60f;

    public static void Run(string[] args)
    {
        var minutes = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 12;
        var seeds = args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 3;
        var skill = args.Length > 3 ? double.Parse(args[3], CultureInfo.InvariantCulture) : AutoplaySkill.Default;
        var stars = new double[minutes];
        var coins = new double[minutes];
        var gates = new double[minutes];
        var losses = new double[minutes];
        for (var seed = 1; seed <= seeds; seed++)
        {
            var folder = Path.Combine(Path.GetTempPath(), "formdash-income-" + Guid.NewGuid().ToString("N"));
            var runtime = new Runtime(new RandomSource(seed), new FileStorage(folder), new FormDash.Engine.Log(), new PackagedFiles(), new DeviceLanguage("English"));
            GameSetup.Install(runtime, new GameOptions { Autoplay = true, Ads = "instant", AutoplaySkill = skill, AutoplaySeed = seed });
            runtime.Start(MenuScene.Index);
            float lastStars = 0, lastCoins = 0;
            for (var m = 0; m < minutes; m++)
            {
                var gates0 = runtime.Metrics.Count("gatesPassed");
                var losses0 = runtime.Metrics.Count("runsLost");
                for (var f = 0; f < 60 * 60; f++)
                {
                    runtime.Frame(Frame);
                    var sl = runtime.ActiveScene?.FindComponent<SaveLoad>();
                    if (sl?.data.Products is null) continue;
                    var s = sl.Get(sl.data.Stars);
                    var c = sl.Get(sl.data.Coins);
                    if (s > lastStars) stars[m] += s - lastStars;
                    if (c > lastCoins) coins[m] += c - lastCoins;
                    lastStars = s;
                    lastCoins = c;
                }
                gates[m] += runtime.Metrics.Count("gatesPassed") - gates0;
                losses[m] += runtime.Metrics.Count("runsLost") - losses0;
            }
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"minute  stars/min  coins/min  gates/min  runs lost/min   (mean of {seeds} seeds, skill {skill})"));
        double totalStars = 0, totalCoins = 0;
        for (var m = 0; m < minutes; m++)
        {
            totalStars += stars[m] / seeds;
            totalCoins += coins[m] / seeds;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{m + 1,6}  {stars[m] / seeds,9:0.0}  {coins[m] / seeds,9:0.0}  {gates[m] / seeds,9:0.0}  {losses[m] / seeds,13:0.0}   total {totalStars:0} stars, {totalCoins:0} coins"));
        }
    }
}
