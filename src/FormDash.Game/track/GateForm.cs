using FormDash.Engine;

namespace FormDash.Game;

/// <summary>Sits on a gate and names the form that fits its hole (and a second one for a cross-shaped hole), the wall
/// the hole is cut into, and the frames before it (walls with a hole that score nothing), each with the form it lets
/// through.</summary>
public sealed class GateForm : Component
{
    public Form Fits;

    /// <summary>A second form the gate lets through (a cross-shaped hole), or none.</summary>
    public Form? AlsoFits;

    /// <summary>True when <paramref name="form"/> gets through the gate's own hole.</summary>
    public bool Lets(Form form) => form == Fits || form == AlsoFits;

    /// <summary>The gate's wall, which holds its obstacles (tagged "Obstacle"); its world z is the middle of the wall.</summary>
    public SceneObject? Wall;

    /// <summary>The frames before the wall, nearest first, and the form each lets through.</summary>
    public SceneObject[] Frames = [];
    public Form[] FrameFits = [];

    /// <summary>The form a player reads from the gate now, by the hole in the lane: <see cref="Fits"/> for most gates;
    /// none while a late gate still lies sunk or rises, or a sliding hole moves; the first hole's form while a
    /// sliding gate waits to slide.</summary>
    public Form? Showing;

    /// <summary>The first wall, a frame or the gate's own, whose middle lies past <paramref name="z"/>: where it
    /// stands and the form it lets through; false when the body is past them all.</summary>
    public bool WallAhead(float z, out float wallZ, out Form fits, out bool frame)
    {
        for (var i = 0; i < Frames.Length; i++)
        {
            var at = Frames[i].Transform.Position.Z;
            if (at <= z) continue;
            wallZ = at;
            fits = FrameFits[i];
            frame = true;
            return true;
        }
        frame = false;
        fits = Fits;
        wallZ = Wall?.Transform.Position.Z ?? float.NegativeInfinity;
        return wallZ > z;
    }

    /// <summary>No choice of form is aimed at a gate while the body is this near to the wall it is passing (half a
    /// wall, half the deepest form and a margin).</summary>
    internal static readonly float WallClearance = FormGeometry.WallDepth / 2 + FormGeometry.Size(Form.Cube).Z / 2 + 0.2f;

    /// <summary>The gate a player has to choose a form for next, as a player sees it: the nearest one not passed yet
    /// whose wall the body at <paramref name="z"/> has not cleared, and its wall's z; null when none is laid.
    /// <paramref name="found"/> is the caller's list to look through the scene with.</summary>
    internal static GateForm? NextAhead(Scene scene, float z, List<SceneObject> found, out float wallZ)
    {
        GateForm? next = null;
        wallZ = float.PositiveInfinity;
        found.Clear();
        scene.FindWithTag("Complete", found);
        foreach (var gate in found)
        {
            var form = gate.GetComponent<GateForm>();
            if (form?.Wall is null || gate.GetComponent<Complete>() is { IsBreaked: true }) continue;
            var at = form.Wall.Transform.Position.Z;
            if (at > z - WallClearance && at < wallZ)
            {
                next = form;
                wallZ = at;
            }
        }
        return next;
    }
}
