using FormDash.Engine;

namespace FormDash.Game;

/// <summary>The relay of animation events: one operation per event, forwarding to the game scene controller
/// (<see cref="MGS"/>), to the menu controller (<see cref="MM"/>) or acting on <see cref="Object"/>.
/// An event whose controller is not set does nothing.</summary>
public class For_animator : Component, IAnimationEventReceiver
{
    public MainGameScript? MGS;

    /// <summary>The menu controller, for the events of the menu scene.</summary>
    public Main_menu? MM;

    /// <summary>The object whose animator <see cref="AllTracksStartShowing"/> starts.</summary>
    public SceneObject? Object;

    public bool OnAnimationEvent(string name)
    {
        switch (name)
        {
            case nameof(LeftChooseStage1Complete): LeftChooseStage1Complete(); return true;
            case nameof(RightChooseStage1Complete): RightChooseStage1Complete(); return true;
            case nameof(StartShowingInfo1): StartShowingInfo1(); return true;
            case nameof(StopShowingInfo1): StopShowingInfo1(); return true;
            case nameof(StartShowingInfo2): StartShowingInfo2(); return true;
            case nameof(StopShowingInfo2): StopShowingInfo2(); return true;
            case nameof(FronPanelShowAnimComplete): FronPanelShowAnimComplete(); return true;
            case nameof(ChallengeResultPanelAnimationComplete): ChallengeResultPanelAnimationComplete(); return true;
            case nameof(SurpriseChestPanelPriseOpen): SurpriseChestPanelPriseOpen(); return true;
            case nameof(SurpriseChestPanelPriseClose): SurpriseChestPanelPriseClose(); return true;
            case nameof(AllTracksStartShowing): AllTracksStartShowing(); return true;
            case nameof(OpenMenu): OpenMenu(); return true;
            case nameof(TransitionAnimIsDone): TransitionAnimIsDone(); return true;
            default: return false;
        }
    }

    public void LeftChooseStage1Complete() => MGS?.LeftChooseStage1Complete(false);

    public void RightChooseStage1Complete() => MGS?.RightChooseStage1Complete(false);

    public void StartShowingInfo1() { if (MGS is not null) MGS.IsShowingInfo1 = true; }

    public void StopShowingInfo1() { if (MGS is not null) MGS.IsShowingInfo1 = false; }

    public void StartShowingInfo2() { if (MGS is not null) MGS.IsShowingInfo2 = true; }

    public void StopShowingInfo2() { if (MGS is not null) MGS.IsShowingInfo2 = false; }

    public void FronPanelShowAnimComplete() => MGS?.Restart();

    public void ChallengeResultPanelAnimationComplete() => MGS?.ChallengeResultPanelAnimEnd();

    public void SurpriseChestPanelPriseOpen() { if (MM is not null) MM.IsSurprisePanelPriseShowing = true; }

    public void SurpriseChestPanelPriseClose() { if (MM is not null) MM.IsSurprisePanelPriseShowing = false; }

    public void AllTracksStartShowing()
    {
        if (Object is not null) SetAnimatorTrigger(Object, "Start");
    }

    /// <summary>Loads the menu scene at once.</summary>
    public void OpenMenu() => Runtime.Scenes.LoadScene(0);

    public void TransitionAnimIsDone() => MM?.TransitionAnimIsDone();

    /// <summary>Fires <paramref name="trigger"/> on the animator of <paramref name="gm"/>: −1 without an animator,
    /// 2 after enabling a disabled one, 1 otherwise.</summary>
    public int SetAnimatorTrigger(SceneObject gm, string trigger) => AnimatorOps.SetTrigger(gm, trigger);
}
