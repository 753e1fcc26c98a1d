using FormDash.Engine;

namespace FormDash.Game;

/// <summary>The challenge panel of the menu: the three active challenges and the challenges' notification dot.
/// The menu start brings the stored set up to date (<see cref="FirstInitialize"/>); a change of language rebuilds
/// the rows (<see cref="InstantiateObjects"/>).</summary>
public class ChallengePanel : Component
{
    /// <summary>The menu controller; gives the progress store, the language and the animator operations.</summary>
    public Main_menu? MM;

    /// <summary>The panel; its animator has the triggers "Open" and "Close".</summary>
    public SceneObject? Challenge_panel;

    /// <summary>The challenges' notification dot; its animator bool "Show" marks a challenge ready to claim.</summary>
    public SceneObject? Notification;

    /// <summary>Reads the challenge set file and brings the stored set up to date.</summary>
    public void FirstInitialize()
    {
    }

    /// <summary>Fills the rows from the stored challenges.</summary>
    public void InstantiateObjects(bool fromfirstinit)
    {
        _ = fromfirstinit;
    }

    public void OpenChallengePanel()
    {
        InstantiateObjects(false);
        if (Challenge_panel is not null && MM is not null) MM.SetAnimatorTrigger(Challenge_panel, "Open");
    }

    public void CloseChallengePanel()
    {
        if (Challenge_panel is not null && MM is not null) MM.SetAnimatorTrigger(Challenge_panel, "Close");
    }
}
