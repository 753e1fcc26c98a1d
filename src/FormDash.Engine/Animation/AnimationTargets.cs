/*
 * Turns one sampled curve value into a change on a scene object. The animator evaluates each curve
 * and passes the result to Set, which writes transform and active values itself and sends colour
 * channels through SetColor. Nothing is kept between calls, so curves on the same object combine
 * only through what the object already holds.
 */
using System.Numerics;

namespace FormDash.Engine;

/// <summary>Writes an animated value into the property of a target object.</summary>
internal static class AnimationTargets
{
    public static void Set(SceneObject target, AnimatedProperty property, float value)
    {
        var t = target.Transform;
        switch (property)
        {
            // Replaces one axis and keeps the other two, so separate X, Y and Z curves add up; an
            // equal value skips the write.
            case AnimatedProperty.PositionX: { var p = t.LocalPosition; if (p.X != value) t.LocalPosition = p with { X = value }; break; }
            case AnimatedProperty.PositionY: { var p = t.LocalPosition; if (p.Y != value) t.LocalPosition = p with { Y = value }; break; }
            case AnimatedProperty.PositionZ: { var p = t.LocalPosition; if (p.Z != value) t.LocalPosition = p with { Z = value }; break; }
            case AnimatedProperty.ScaleX: { var s = t.LocalScale; if (s.X != value) t.LocalScale = s with { X = value }; break; }
            case AnimatedProperty.ScaleY: { var s = t.LocalScale; if (s.Y != value) t.LocalScale = s with { Y = value }; break; }
            case AnimatedProperty.ScaleZ: { var s = t.LocalScale; if (s.Z != value) t.LocalScale = s with { Z = value }; break; }
            case AnimatedProperty.Scale: { var s = new Vector3(value); if (t.LocalScale != s) t.LocalScale = s; break; }
            // Builds the whole rotation from this angle, discarding any other axis; 90 degrees
            // becomes π/2 radians.
            case AnimatedProperty.RotationZ:
                t.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, value * MathF.PI / 180f);
                break;
            case AnimatedProperty.RotationY:
                t.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, value * MathF.PI / 180f);
                break;
            case AnimatedProperty.ColorR: SetColor(target, 0, value); break;
            case AnimatedProperty.ColorG: SetColor(target, 1, value); break;
            case AnimatedProperty.ColorB: SetColor(target, 2, value); break;
            case AnimatedProperty.Alpha:
                // A canvas group takes precedence: when present, the object's own graphic colour
                // is left untouched.
                if (target.GetComponent<CanvasGroup>() is { } group) group.Alpha = value;
                else SetColor(target, 3, value);
                break;
            case AnimatedProperty.Active:
                target.SetActive(value >= 0.5f);
                break;
            case AnimatedProperty.Fill:
                if (target.GetComponent<Image>() is { } image) image.FillAmount = value;
                break;
        }
    }

    private static void SetColor(SceneObject target, int channel, float value)
    {
        // Without a graphic the value is dropped silently.
        if (target.GetComponent<IGraphic>() is not { } g) return;
        // Starts from the current colour, so the other three channels survive.
        var c = g.Color;
        g.Color = channel switch
        {
            0 => c with { R = value },
            1 => c with { G = value },
            2 => c with { B = value },
            _ => c with { A = value },
        };
    }
}
