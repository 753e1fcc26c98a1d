using FormDash.Engine;

namespace FormDash.Game;

/// <summary>The animator operations of the controllers and the relay: a disabled animator is enabled first.
/// The answer is −1 when the object has no animator, 2 when it had to be enabled, 1 otherwise.</summary>
internal static class AnimatorOps
{
    public static int SetTrigger(SceneObject gm, string trigger)
    {
        var animator = gm.GetComponent<Animator>();
        if (animator is null) return -1;
        var code = Enable(animator);
        animator.SetTrigger(trigger);
        return code;
    }

    public static int SetBool(SceneObject gm, string boolean, bool value)
    {
        var animator = gm.GetComponent<Animator>();
        if (animator is null) return -1;
        var code = Enable(animator);
        animator.SetBool(boolean, value);
        return code;
    }

    private static int Enable(Animator animator)
    {
        if (animator.Enabled) return 1;
        animator.Enabled = true;
        return 2;
    }
}
