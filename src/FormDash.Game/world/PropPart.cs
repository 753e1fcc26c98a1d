using System.Numerics;
using FormDash.Engine;

namespace FormDash.Game;

/// <summary>One shape of a piece of scenery: where its middle stands from the prop's foot (x away from the track,
/// y up, z along the run), its size, colour, glow and turn (degrees about x, then y, then z). On the left of the
/// track a prop is drawn mirrored.</summary>
internal readonly record struct PropPart(MeshShape Shape, Color Color, Vector3 At, Vector3 Size, float Emission = 0f,
    float Pitch = 0f, float Yaw = 0f, float Roll = 0f)
{
    /// <summary>The part's turn on the given side of the track (1 right, −1 left: the turns about y and z mirror).</summary>
    public Quaternion Turn(float side) =>
        Pitch == 0 && Yaw == 0 && Roll == 0
            ? Quaternion.Identity
            : Quaternion.CreateFromYawPitchRoll(side * Yaw * MathF.PI / 180f, Pitch * MathF.PI / 180f, side * Roll * MathF.PI / 180f);

    /// <summary>How far the part reaches from its middle across the run (along x): half its width, or for a
    /// turned part the farthest it reaches in any direction.</summary>
    public float HalfWidth => Pitch == 0 && Yaw == 0 && Roll == 0 ? 0.5f * MathF.Abs(Size.X) : 0.5f * Size.Length();
}
