using FormDash.Engine;

namespace FormDash.Game;

/// <summary>One entry of a spawn point: the template it may place and its weight.</summary>
public class Content
{
    public SceneObject? Object;
    public int chance;
}
