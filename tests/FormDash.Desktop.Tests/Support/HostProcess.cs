using System.Diagnostics;

namespace FormDash.Desktop.Tests;

/// <summary>Runs the built host as a separate process and collects its exit code and output.</summary>
internal static class HostProcess
{
    public static readonly TimeSpan Timeout = TimeSpan.FromSeconds(90);

    public sealed record Result(int ExitCode, string Output, string Error);

    /// <summary>The host's assembly: beside the test assembly, or in the project's own output folder.</summary>
    public static string HostDll()
    {
        var here = Path.Combine(AppContext.BaseDirectory, "FormDash.Desktop.dll");
        if (File.Exists(here) && File.Exists(Path.Combine(AppContext.BaseDirectory, "FormDash.Desktop.runtimeconfig.json")))
            return here;
        var config = new DirectoryInfo(AppContext.BaseDirectory).Parent!.Name;
        var built = Path.Combine(SolutionFolder(), "src", "FormDash.Desktop", "bin", config, "net10.0", "FormDash.Desktop.dll");
        if (!File.Exists(built)) throw new FileNotFoundException($"build the host first: {built} is missing");
        return built;
    }

    /// <summary>The folder of FormDash.slnx above the test assembly.</summary>
    public static string SolutionFolder()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "FormDash.slnx"))) dir = dir.Parent;
        return dir?.FullName ?? throw new DirectoryNotFoundException("the tests do not run inside the solution's folder");
    }

    public static string Dotnet() => Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host && File.Exists(host) ? host : "dotnet";

    /// <summary>The full path of a program on the PATH, or null.</summary>
    public static string? OnPath(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Select(d => Path.Combine(d, program)).FirstOrDefault(File.Exists);

    /// <summary>Runs <paramref name="program"/>; <paramref name="environment"/> sets variables (null removes one).</summary>
    public static Result Run(string program, IEnumerable<string> args, IReadOnlyDictionary<string, string?>? environment = null)
    {
        var info = new ProcessStartInfo(program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in args) info.ArgumentList.Add(a);
        foreach (var (name, value) in environment ?? new Dictionary<string, string?>())
            if (value is null) info.Environment.Remove(name);
            else info.Environment[name] = value;
        using var process = Process.Start(info) ?? throw new InvalidOperationException($"could not start {program}");
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(Timeout))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"{program} {string.Join(' ', info.ArgumentList)} did not finish within {Timeout.TotalSeconds} s");
        }
        process.WaitForExit();
        return new Result(process.ExitCode, output.Result, error.Result);
    }

    /// <summary>A program started in the background, its output gathered until it ends.</summary>
    public sealed class Running(Process process, Task<string> output, Task<string> error) : IDisposable
    {
        public int Pid => process.Id;

        public bool HasExited => process.HasExited;

        /// <summary>Waits for the end; null when the program is still running after <paramref name="wait"/>.</summary>
        public Result? Wait(TimeSpan wait)
        {
            if (!process.WaitForExit(wait)) return null;
            process.WaitForExit();
            return new Result(process.ExitCode, output.Result, error.Result);
        }

        public void Dispose()
        {
            try { if (!process.HasExited) process.Kill(entireProcessTree: true); }
            catch (InvalidOperationException) { }
            process.Dispose();
        }
    }

    /// <summary>Starts the host with <paramref name="args"/> in the background.</summary>
    public static Running Start(IEnumerable<string> args, IReadOnlyDictionary<string, string?>? environment = null)
    {
        var info = new ProcessStartInfo(Dotnet())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(HostDll());
        foreach (var a in args) info.ArgumentList.Add(a);
        foreach (var (name, value) in environment ?? new Dictionary<string, string?>())
            if (value is null) info.Environment.Remove(name);
            else info.Environment[name] = value;
        var process = Process.Start(info) ?? throw new InvalidOperationException("could not start the host");
        return new Running(process, process.StandardOutput.ReadToEndAsync(), process.StandardError.ReadToEndAsync());
    }

    /// <summary>Waits until <paramref name="done"/> holds, checking every 50 ms; answers whether it did in time.</summary>
    public static bool Until(Func<bool> done, TimeSpan wait)
    {
        var until = DateTime.UtcNow + wait;
        while (!done())
        {
            if (DateTime.UtcNow > until) return false;
            Thread.Sleep(50);
        }
        return true;
    }

    /// <summary>Runs the host with <paramref name="args"/> (through the dotnet host, no display).</summary>
    public static Result Host(params string[] args) => Run(Dotnet(), [HostDll(), .. args]);
}
