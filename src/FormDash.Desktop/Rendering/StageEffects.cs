using FormDash.Engine;

namespace FormDash.Desktop;

/// <summary>The effects of a watched run (<see cref="Runtime.Stage"/>): a renderer of its runtime's effects while it
/// plays, let go when it stops.</summary>
public sealed class StageEffects : IDisposable
{
    private Runtime? _runtime;
    private EffectsRenderer? _effects;

    /// <summary>The renderer of <paramref name="stage"/>'s effects, or null when no run is watched.</summary>
    public EffectsRenderer? Follow(Runtime? stage)
    {
        if (stage == _runtime) return _effects;
        _effects?.Dispose();
        _runtime = stage;
        _effects = stage is null ? null : new EffectsRenderer(stage);
        return _effects;
    }

    public void Dispose()
    {
        _effects?.Dispose();
        _effects = null;
        _runtime = null;
    }
}
