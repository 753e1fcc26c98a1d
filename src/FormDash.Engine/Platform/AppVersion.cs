using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace FormDash.Engine;

/// <summary>The version the application was built as: the build's Version property, which every assembly of the
/// solution shares.</summary>
public static class AppVersion
{
    /// <summary>The version alone, such as "1.0.0".</summary>
    public static string Text { get; } = Read(typeof(AppVersion).Assembly);

    /// <summary>The name and the version, as --version prints them: "FormDash 1.0.0".</summary>
    public static string Title => "FormDash " + Text;

    /// <summary>The title with where it runs, for the first line of a log: the system, the processor, the .NET
    /// runtime and whether it is a native (ahead-of-time compiled) build.</summary>
    public static string Heading =>
        $"{Title} ({RuntimeInformation.OSDescription}, {RuntimeInformation.ProcessArchitecture.ToString().ToLowerInvariant()}, " +
        $".NET {Environment.Version}{(RuntimeFeature.IsDynamicCodeSupported ? "" : ", native build")})";

    /// <summary>The informational version of <paramref name="assembly"/> without build metadata (what follows a
    /// '+'); "0.0.0" when it has none.</summary>
    public static string Read(Assembly assembly)
    {
        var text = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (string.IsNullOrWhiteSpace(text)) return "0.0.0";
        var plus = text.IndexOf('+');
        return plus >= 0 ? text[..plus] : text;
    }
}
