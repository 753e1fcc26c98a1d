using BenchmarkDotNet.Running;

// Run all benchmarks, or pick with --filter, e.g. dotnet run -c Release --project bench/FormDash.Benchmarks -- --filter '*Save*'
// The income of autoplay per minute, for pricing the shop: dotnet run -c Release --project bench/FormDash.Benchmarks -- income [minutes] [seeds] [skill]
// How long each challenge takes a new player: ... -- challenges [minutes] [seeds] [skill]
if (args.Length > 0 && args[0] == "income") FormDash.Benchmarks.IncomeProbe.Run(args);
else if (args.Length > 0 && args[0] == "challenges") FormDash.Benchmarks.ChallengeTimeProbe.Run(args);
// How the board's plausibility checks judge the bots and human-like players: ... -- plausibility [minutes] [seeds]
else if (args.Length > 0 && args[0] == "plausibility") FormDash.Benchmarks.PlausibilityProbe.Run(args);
else BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);

public partial class Program;
