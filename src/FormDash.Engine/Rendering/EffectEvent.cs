using System.Numerics;

namespace FormDash.Engine;

/// <summary>One effect to draw: its kind, where in the world (for the kinds that have a place), its colour, its
/// text (<see cref="EffectKind.Rise"/>, <see cref="EffectKind.Celebrate"/>), its strength from 0 to 1 and the object
/// it applies to (<see cref="EffectKind.Flash"/>).</summary>
public readonly record struct EffectEvent(EffectKind Kind, Vector3 Position, Color Color, string? Text = null,
    float Strength = 1f, SceneObject? Target = null);
