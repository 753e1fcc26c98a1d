using System.Collections;
using FormDash.Engine;

namespace FormDash.Game;

// The way out of the menu: the game scene loaded in the background behind the transition, the track viewer at
// once, and the developer's repeated save-and-start test aid.
public partial class Main_menu
{
    /// <summary>Trigger of the transition panel's animation, whose end event lets the game scene take over.</summary>
    public const string ToGameTransition = "To game transition";

    /// <summary>How often <see cref="SaveAndLoad"/> saves and runs the start sequence.</summary>
    public const int SaveAndLoadRounds = 1000;

    /// <summary>Bound to the play control: loads the game scene behind the transition, once.</summary>
    public void Start_game()
    {
        if (IsGameStarted) return;
        IsGameStarted = true;
        DailyPlay.Of(Runtime).Clear();
        Runtime.Sounds.Play("button");
        StartRoutine(AsyncSceneLoad(GameScene.Index));
    }

    /// <summary>Loads scene <paramref name="Scene_id"/> in the background with activation held, shows its progress,
    /// and starts the transition once it is loaded; the transition's end event lets the scene take over.</summary>
    public IEnumerator AsyncSceneLoad(int Scene_id)
    {
        operation = Runtime.Scenes.LoadSceneAsync(Scene_id);
        operation.AllowSceneActivation = false;
        if (LoadProgressBar is not null) LoadProgressBar.GameObject.Transform.Parent?.GameObject.SetActive(true);
        while (true)
        {
            if (operation.Failed)
            {
                // The build broke (it is logged): the menu stays usable, so the player can try again.
                IsGameStarted = false;
                operation = null;
                if (LoadProgressBar is not null) LoadProgressBar.GameObject.Transform.Parent?.GameObject.SetActive(false);
                yield break;
            }
            if (operation.IsDone) break;
            var p = ShowLoadProgress(operation.Progress);
            if (p == 1f) break;
            yield return null;
        }
        if (TransitionPanel is not null) SetAnimatorTrigger(TransitionPanel.GameObject, ToGameTransition);
    }

    /// <summary>Shows a load progress of 0 to 0.9 as a share of the whole: the bar's fill and a whole percentage.
    /// Answers the share.</summary>
    public float ShowLoadProgress(float progress)
    {
        var p = progress / 0.9f;
        if (LoadProgressBar is not null) LoadProgressBar.FillAmount = p;
        if (LoadProgressText is not null) LoadProgressText.Value = Fill("{0:0}%", p * 100);
        return p;
    }

    /// <summary>The transition has played to its end: the loaded scene may take over.</summary>
    public void TransitionAnimIsDone()
    {
        if (operation is not null) operation.AllowSceneActivation = true;
    }

    /// <summary>Bound to the track viewer's control: loads scene 2 at once. The progress is saved first, so the
    /// viewer, which reads its language from the save, finds every change the menu holds.</summary>
    public void View_all_tracks()
    {
        if (IsGameStarted) return;
        if (!Runtime.Scenes.IsRegistered(2))
        {
            Runtime.Log.Warning(GameLogSource.Menu, "The track viewer is not part of this build");
            return;
        }
        Runtime.Sounds.Play("button");
        SaveProgress();
        Runtime.Scenes.LoadScene(2);
    }

    /// <summary>A test aid on a developer control: saves the progress and runs the whole start sequence again,
    /// <see cref="SaveAndLoadRounds"/> times in a row.</summary>
    public void SaveAndLoad()
    {
        for (var i = 0; i < SaveAndLoadRounds; i++)
        {
            SaveProgress();
            StartSequence();
            // A false load has asked for the menu to start afresh; nothing more to test on this one.
            if (!IsDataLoaded) return;
        }
    }
}
