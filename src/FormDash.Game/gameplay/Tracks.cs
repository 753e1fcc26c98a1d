using FormDash.Engine;

namespace FormDash.Game;

/// <summary>One track set: the templates of its pieces.</summary>
public class Tracks
{
    public SceneObject[] Objects = [];
}
