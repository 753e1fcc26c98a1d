using FormDash.Engine;

namespace FormDash.Game;

public partial class MainGameScript
{
    /// <summary>Fires <paramref name="trigger"/> on the animator of <paramref name="gm"/>: −1 without an animator,
    /// 2 after enabling a disabled one, 1 otherwise.</summary>
    public int SetAnimatorTrigger(SceneObject gm, string trigger) => AnimatorOps.SetTrigger(gm, trigger);

    /// <summary>Sets the bool <paramref name="boolean"/> on the animator of <paramref name="gm"/>: −1 without an
    /// animator, 2 after enabling a disabled one, 1 otherwise.</summary>
    public int SetAnimatorBool(SceneObject gm, string boolean, bool value) => AnimatorOps.SetBool(gm, boolean, value);
}
