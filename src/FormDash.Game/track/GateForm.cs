using FormDash.Engine;

namespace FormDash.Game;

/// <summary>Sits on a gate and names the one form that fits its hole, and the wall the hole is cut into.</summary>
public sealed class GateForm : Component
{
    public Form Fits;

    /// <summary>The gate's wall, which holds its obstacles (tagged "Obstacle"); its world z is the middle of the wall.</summary>
    public SceneObject? Wall;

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
