using FormDash.Engine;

namespace FormDash.Game;

/// <summary>Sits on a gate and names the one form that fits its hole, and the wall the hole is cut into.</summary>
public sealed class GateForm : Component
{
    public Form Fits;

    /// <summary>The gate's wall, which holds its obstacles (tagged "Obstacle"); its world z is the middle of the wall.</summary>
    public SceneObject? Wall;
}
