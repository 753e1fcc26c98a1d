using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text;
using FormDash.Engine;
using FormDash.Game;

namespace FormDash.Desktop;

/// <summary>Compiles the game's code ahead of its first use, on a background thread while the first screen comes up,
/// so the first frames of a run, the first pickup and the first save do not stall while their code is compiled.
/// First every method of the engine, the game and the host with a body of its own is prepared; then a hidden game
/// of its own (a runtime of its own, saving to memory, with the autoplay bot and instant videos) plays half a minute
/// from the menu through a run, which compiles what preparing cannot reach: generic code over the game's own types
/// and the framework's paths the game takes. The hidden game shares nothing with the one on screen: not the save
/// folder, not the log, not the sounds.</summary>
public static class Warmup
{
    /// <summary>The assemblies whose methods are prepared.</summary>
    public static IReadOnlyList<Assembly> Assemblies { get; } =
    [
        typeof(FormDash.Engine.Runtime).Assembly,
        typeof(FormDash.Game.GameSetup).Assembly,
        typeof(Warmup).Assembly,
    ];

    /// <summary>Whether there is anything to warm: code is compiled while the game runs (not in a native build).</summary>
    public static bool IsUseful => RuntimeFeature.IsDynamicCodeCompiled;

    /// <summary>Starts preparing on a background thread; answers the thread.</summary>
    public static Thread Start()
    {
        var thread = new Thread(() =>
        {
            Prepare(Assemblies);
            PlayHidden(HiddenSeconds);
        }) { IsBackground = true, Name = "Warm-up", Priority = ThreadPriority.BelowNormal };
        thread.Start();
        return thread;
    }

    /// <summary>Game seconds the hidden game plays.</summary>
    public const float HiddenSeconds = 30f;

    /// <summary>Plays a hidden game for <paramref name="seconds"/> of game time; answers the number of saves it made,
    /// or -1 when it broke off (it only warms, so a failure costs nothing but the warmth).</summary>
    public static int PlayHidden(float seconds)
    {
        try
        {
            var storage = new MemoryStorage();
            var runtime = new Runtime(new RandomSource(7), storage, new Log(), new PackagedFiles(), new DeviceLanguage("English"));
            GameSetup.Install(runtime, new GameOptions { Autoplay = true, Ads = "instant", GameService = "signed-in" });
            runtime.Start(MenuScene.Index);
            const float frame = 1f / 60f;
            for (var t = 0f; t < seconds; t += frame)
            {
                runtime.Frame(frame);
                runtime.PrepareDraw();
            }
            return storage.Replaces;
        }
        catch (Exception)
        {
            // Warming is best effort: the game on screen compiles whatever is left at its first call.
            return -1;
        }
    }

    /// <summary>A storage folder kept in memory, for the hidden game.</summary>
    private sealed class MemoryStorage : IStorage
    {
        private readonly Dictionary<string, string> _files = new();

        public string Folder => "(memory)";

        public int Replaces { get; private set; }

        public bool Exists(string name) => _files.ContainsKey(name);

        public string ReadAllText(string name) => _files[name];

        public void Replace(string name, ReadOnlySpan<byte> content)
        {
            _files[name] = Encoding.UTF8.GetString(content);
            Replaces++;
        }
    }

    /// <summary>Prepares every method of <paramref name="assemblies"/> that can be prepared; answers how many were.</summary>
    [System.Diagnostics.CodeAnalysis.UnconditionalSuppressMessage("Trimming", "IL2026", Justification = "Warming runs only where code is compiled at run time, and nothing is trimmed there.")]
    [System.Diagnostics.CodeAnalysis.UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "Warming runs only where code is compiled at run time, and nothing is trimmed there.")]
    [System.Diagnostics.CodeAnalysis.UnconditionalSuppressMessage("Trimming", "IL2065", Justification = "A trimmed build (the Windows release) warms what the trimming kept, which is all the code the game runs.")]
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
