namespace FormDash.Game;

/// <summary>What the animation-event relay needs of the menu controller; the menu scene's controller implements it.</summary>
public interface IMenuAnimationEvents
{
    bool IsSurprisePanelPriseShowing { get; set; }

    void TransitionAnimIsDone();
}
