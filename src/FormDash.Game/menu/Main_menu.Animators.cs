using FormDash.Engine;

namespace FormDash.Game;

// The animator operations every menu panel uses: a disabled animator is enabled first; the answer is −1 when the
// object has no animator, 2 when it had to be enabled, 1 otherwise.
public partial class Main_menu
{
    public int SetAnimatorTrigger(SceneObject gm, string trigger) => AnimatorOps.SetTrigger(gm, trigger);

    public int SetAnimatorBool(SceneObject gm, string boolean, bool value) => AnimatorOps.SetBool(gm, boolean, value);

    /// <summary>The bool parameter <paramref name="boolean"/> of the object's animator; false without an animator.</summary>
    public bool GetAnimatorBool(SceneObject gm, string boolean) => gm.GetComponent<Animator>()?.GetBool(boolean) ?? false;
}
