using FormDash.Engine;

namespace FormDash.Game;

public partial class MainGameScript
{
    public void AddFirstTrack() { }

    public void AddTrack() { }

    public List<SceneObject> GetDescendants(SceneObject[] objects, Transform parent) { _ = objects; _ = parent; return new(); }
}
