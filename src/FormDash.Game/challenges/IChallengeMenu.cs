using FormDash.Engine;

namespace FormDash.Game;

/// <summary>What the challenge panel needs of the menu controller: the progress store, the chosen language's
/// texts, the menu's coin counter, the menu's animator operations and its word that progress cannot be saved.</summary>
public interface IChallengeMenu
{
    SaveLoad ChallengeStore { get; }

    /// <summary>The chosen language; null before one is chosen.</summary>
    Language? ChallengeTexts { get; }

    /// <summary>The menu's coin counter text; its parent gets the trigger "Size" when coins are short.</summary>
    Text? ChallengeCoins { get; }

    int SetAnimatorTrigger(SceneObject gm, string trigger);

    int SetAnimatorBool(SceneObject gm, string boolean, bool value);

    /// <summary>A save of the panel failed: the change stays in memory; the menu tells the player that progress
    /// cannot be saved and logs the reason once.</summary>
    void ProgressNotSaved(string reason) => ChallengeStore.Log.Warning(GameLogSource.Challenges, $"The progress cannot be saved ({reason})");

    /// <summary>A save of the panel reached the disk: the menu takes down a warning that progress cannot be saved.</summary>
    void ProgressSaved() { }
}
