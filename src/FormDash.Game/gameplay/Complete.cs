using FormDash.Engine;

namespace FormDash.Game;

/// <summary>The gate of a track piece (tag "Complete"); the parent of the gate's trigger collider.
/// It breaks once, when the body passes it, and never scores again.</summary>
public class Complete : Component
{
    public SceneObject? Breaked;
    public SceneObject? Whole;
    public bool IsBreaked;

    public void Break()
    {
        if (IsBreaked) return;
        Whole?.SetActive(false);
        Breaked?.SetActive(true);
        IsBreaked = true;
    }
}
