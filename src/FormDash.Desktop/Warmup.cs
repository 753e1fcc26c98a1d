using System.Reflection;
using System.Runtime.CompilerServices;

namespace FormDash.Desktop;

/// <summary>Compiles the game's code ahead of its first use, on a background thread while the first screen comes up,
/// so the first frames of a run, the first pickup and the first save do not stall while their code is compiled.
/// Every method of the engine, the game and the host with a body of its own is prepared (generic ones, which need
/// their type arguments, are left to their first call). Compiling is all it does: nothing is run.</summary>
public static class Warmup
{
    /// <summary>The assemblies whose methods are prepared.</summary>
    public static IReadOnlyList<Assembly> Assemblies { get; } =
    [
        typeof(FormDash.Engine.Runtime).Assembly,
        typeof(FormDash.Game.GameSetup).Assembly,
        typeof(Warmup).Assembly,
    ];

    /// <summary>Starts preparing on a background thread; answers the thread.</summary>
    public static Thread Start()
    {
        var thread = new Thread(() => Prepare(Assemblies)) { IsBackground = true, Name = "Warm-up", Priority = ThreadPriority.BelowNormal };
        thread.Start();
        return thread;
    }

    /// <summary>Prepares every method of <paramref name="assemblies"/> that can be prepared; answers how many were.</summary>
    public static int Prepare(IEnumerable<Assembly> assemblies)
    {
        const BindingFlags all = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
        var prepared = 0;
        foreach (var assembly in assemblies)
        {
            Type[] types;
            try { types = assembly.GetTypes(); }
            catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t is not null).ToArray()!; }
            foreach (var type in types)
            {
                if (type.ContainsGenericParameters) continue;
                foreach (var method in type.GetMethods(all))
                    if (TryPrepare(method)) prepared++;
                foreach (var constructor in type.GetConstructors(all))
                    if (TryPrepare(constructor)) prepared++;
            }
        }
        return prepared;
    }

    private static bool TryPrepare(MethodBase method)
    {
        if (method.IsAbstract || method.ContainsGenericParameters) return false;
        if ((method.MethodImplementationFlags & (MethodImplAttributes.InternalCall | MethodImplAttributes.Runtime)) != 0) return false;
        if ((method.Attributes & MethodAttributes.PinvokeImpl) != 0) return false;
        try
        {
            RuntimeHelpers.PrepareMethod(method.MethodHandle);
            return true;
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or InvalidOperationException or BadImageFormatException or TypeLoadException)
        {
            return false;
        }
    }
}
