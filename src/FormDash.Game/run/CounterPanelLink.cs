using FormDash.Engine;

namespace FormDash.Game;

/// <summary>Lets the coin counter panel follow the star counter panel, the one the run opens and hides: the star
/// panel's clips raise <see cref="OpenEvent"/> and <see cref="HideEvent"/>, which fire "Open" and "Hide" on the
/// follower's animator.</summary>
public sealed class CounterPanelLink : Component, IAnimationEventReceiver
{
    public const string OpenEvent = "CountersOpen";
    public const string HideEvent = "CountersHide";

    public SceneObject? Follower;

    public bool OnAnimationEvent(string name)
    {
        var trigger = name switch
        {
            OpenEvent => "Open",
            HideEvent => "Hide",
            _ => null,
        };
        if (trigger is null) return false;
        var animator = Follower?.GetComponent<Animator>();
        if (animator is not null)
        {
            animator.Enabled = true;
            animator.SetTrigger(trigger);
        }
        return true;
    }
}
