using BenchmarkDotNet.Running;

// Run all benchmarks, or pick with --filter, e.g. dotnet run -c Release --project bench/FormDash.Benchmarks -- --filter '*Save*'
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);

public partial class Program;
