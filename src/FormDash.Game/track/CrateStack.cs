using System.Numerics;
using FormDash.Engine;

namespace FormDash.Game;

/// <summary>A stack of crates across the lane, each a breakable obstacle of its own: when one breaks, the crates
/// still whole above it drop into its place and its planks fall to the track, so the stack is open only once every
/// crate is tapped to pieces. The drop runs in the physics step, so a run and its replay see the same stack.</summary>
public sealed class CrateStack : Component, IFixedUpdate
{
    /// <summary>The crates, from the bottom up.</summary>
    public Breakable_obstacle[] Crates = [];

    /// <summary>How fast a crate drops, in world units a second.</summary>
    public const float DropSpeed = 7f;

    public void FixedUpdate()
    {
        var floor = 0f;
        var step = DropSpeed * Time.FixedDeltaTime;
        for (var i = 0; i < Crates.Length; i++)
        {
            var crate = Crates[i];
            var t = crate.Transform;
            var y = t.LocalPosition.Y;
            // A whole crate rests on the whole ones below it; a broken one's planks lie on the track.
            var rest = crate.IsBreaked ? 0 : floor;
            if (y > rest) t.LocalPosition = new Vector3(0, MathF.Max(rest, y - step), 0);
            if (!crate.IsBreaked) floor = MathF.Max(rest, y - step) + Pickups.CrateHeight;
        }
    }
}
