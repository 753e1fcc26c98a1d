namespace FormDash.Engine;

/// <summary>The scenes registered by index, and their loading: at once (the swap happens at the end of the frame)
/// or in the background over several frames.</summary>
public sealed class SceneManager
{
    private readonly Dictionary<int, (string Name, SceneBuilder Builder)> _registered = new();
    private readonly Runtime _runtime;
    private SceneLoad? _background;
    private int? _immediate;

    internal SceneManager(Runtime runtime) => _runtime = runtime;

    public void Register(int index, string name, SceneBuilder builder) => _registered[index] = (name, builder);

    public bool IsRegistered(int index) => _registered.ContainsKey(index);

    public string NameOf(int index) => _registered[index].Name;

    /// <summary>Replaces the current scene with a fresh build of scene <paramref name="index"/> at the end of the frame.</summary>
    public void LoadScene(int index)
    {
        if (!_registered.ContainsKey(index)) throw new ArgumentOutOfRangeException(nameof(index), $"No scene {index} is registered.");
        _immediate = index;
    }

    /// <summary>Starts building scene <paramref name="index"/> in the background, one build step per frame (from this
    /// frame on). A newer background load replaces a pending one; a load at once cancels it.</summary>
    public SceneLoad LoadSceneAsync(int index)
    {
        if (!_registered.TryGetValue(index, out var entry)) throw new ArgumentOutOfRangeException(nameof(index), $"No scene {index} is registered.");
        var scene = new Scene(_runtime, index, entry.Name);
        var load = new SceneLoad(index, scene, entry.Builder(scene).GetEnumerator());
        _background = load;
        return load;
    }

    /// <summary>Builds a scene to the end at once (the start of the runtime, a load at once).</summary>
    internal Scene BuildNow(int index)
    {
        var (name, builder) = _registered[index];
        var scene = new Scene(_runtime, index, name);
        foreach (var _ in builder(scene)) { }
        return scene;
    }

    /// <summary>Advances a background build by one step (once per frame).</summary>
    internal void StepBackground()
    {
        var load = _background;
        if (load is null || load.Built) return;
        try
        {
            if (load.Build.MoveNext())
            {
                // The builder's own share of work done, never going back, and short of 0.9 until the build ends.
                var share = Math.Clamp(load.Build.Current, 0f, 1f) * 0.9f;
                load.Progress = MathF.Min(MathF.Max(load.Progress, share), 0.9f);
                return;
            }
        }
        catch (Exception e)
        {
            // A broken build must not take the running scene down: the load is dropped and never activates.
            _runtime.Log.Exception(LogSource.Engine, e, $"the background build of scene {load.SceneIndex} '{load.Scene.Name}'");
            _background = null;
            load.Failed = true;
            return;
        }
        load.Built = true;
        load.Build.Dispose();
        load.Progress = 0.9f;
    }

    /// <summary>The scene that should replace the current one at the end of this frame, if any.</summary>
    internal Scene? TakeSwap()
    {
        if (_immediate is int index)
        {
            _immediate = null;
            _background = null;
            try { return BuildNow(index); }
            catch (Exception e)
            {
                // The current scene keeps running rather than a half-built one taking over.
                _runtime.Log.Exception(LogSource.Engine, e, $"the build of scene {index} '{_registered[index].Name}'");
                return null;
            }
        }
        var load = _background;
        if (load is { Built: true, AllowSceneActivation: true })
        {
            _background = null;
            load.Progress = 1f;
            load.IsDone = true;
            return load.Scene;
        }
        return null;
    }
}
