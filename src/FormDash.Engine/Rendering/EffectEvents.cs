using System.Numerics;

namespace FormDash.Engine;

/// <summary>Passing effects raised by the game (a gate bursting, a pickup's "+N", a crash, a record): the engine
/// draws nothing itself; the host listens and draws them over the frame, headless and in tests they go nowhere
/// (or to a test's listener). Raising an effect never allocates and never throws.</summary>
public sealed class EffectEvents
{
    /// <summary>Raised for every effect, on the main thread.</summary>
    public event Action<EffectEvent>? Raised;

    public void Raise(in EffectEvent effect) => Raised?.Invoke(effect);

    public void Burst(Vector3 at, Color color, float strength = 1f) => Raise(new EffectEvent(EffectKind.Burst, at, color, Strength: strength));

    public void Sparkle(Vector3 at, Color color) => Raise(new EffectEvent(EffectKind.Sparkle, at, color));

    public void Rise(Vector3 at, string text, Color color) => Raise(new EffectEvent(EffectKind.Rise, at, color, text));

    public void Shake(float strength = 1f) => Raise(new EffectEvent(EffectKind.Shake, Vector3.Zero, Color.White, Strength: strength));

    public void Flash(SceneObject target, Color color) => Raise(new EffectEvent(EffectKind.Flash, Vector3.Zero, color, Target: target));

    public void Celebrate(string text, Color color) => Raise(new EffectEvent(EffectKind.Celebrate, Vector3.Zero, color, text));
}
