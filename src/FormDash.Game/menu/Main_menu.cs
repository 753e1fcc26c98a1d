using FormDash.Engine;

namespace FormDash.Game;

/// <summary>The controller of the menu scene (scene 0). Its public fields are the scene's references, set by the
/// scene builder; the concerns live in partial files: the start sequence, the transition to the game, the
/// settings panel, the surprise chest, the offer, the language, the animator operations and the keys.</summary>
public partial class Main_menu : Component, IStart, IUpdate
{
    /// <summary>The progress store.</summary>
    public SaveLoad sl = null!;

    /// <summary>The shop panel; the start sequence keys its items and grows the owned products to them.</summary>
    public ShopPanel? sp;

    /// <summary>The challenge panel; the start sequence brings the stored challenge set up to date through it.</summary>
    public ChallengePanel? cp;

    /// <summary>The language list and the texts of the chosen language.</summary>
    public Languages languages = null!;

    /// <summary>The totals shown on the menu.</summary>
    public Text? Coins, Stars, Record;

    /// <summary>The sparks of a moment of the menu (a purchase, the offer's reward), over every panel.</summary>
    public UiBurst? Burst;

    /// <summary>A gain or a payment's moment on a total: its pill swells (its "Gain"), with sparks from it unless
    /// <paramref name="burst"/> is off (the caller's own sparks show elsewhere).</summary>
    public void Celebrate(Text? counter, bool burst = true)
    {
        var pill = counter?.Transform.Parent?.GameObject;
        if (pill is null) return;
        SetAnimatorTrigger(pill, "Gain");
        if (burst) Burst?.Play(Ui.CentreOf(pill));
    }

    /// <summary>Progress bar and percentage of the game scene's background load.</summary>
    public Image? LoadProgressBar;
    public Text? LoadProgressText;

    /// <summary>Its object carries the animator of the transition to the game ("To game transition").</summary>
    public Image? TransitionPanel;

    /// <summary>The surprise chest button (it carries a button) and its picture, shown while chests are owned.</summary>
    public SceneObject? SurpriseChestsButton, SurpriseChest;

    /// <summary>The menu's buttons; entries 4 and 5 are the leaderboard and the achievements, usable only after a
    /// successful sign-in at the game service.</summary>
    public Button[] Buttons = [];

    /// <summary>Further controls, hidden while the menu is prepared.</summary>
    public SceneObject[] Controll_objects_other = [];

    /// <summary>The offer of a reward for a rewarded video, and its text.</summary>
    public Button? Offer_button;
    public Text? Offer_text;

    /// <summary>Covers the menu until it is prepared; its animator has the trigger "Hide".</summary>
    public SceneObject? Front_panel;

    /// <summary>When set, the achievement check runs once more at the end of the start sequence.</summary>
    public bool Debug;

    /// <summary>The progress was loaded (the surprise chest operations need it).</summary>
    public bool IsDataLoaded;

    /// <summary>Declared for the scene; not read.</summary>
    public float[] setting_floats = [];

    /// <summary>The game scene's load has begun.</summary>
    private bool IsGameStarted;

    /// <summary>The background load started by <see cref="AsyncSceneLoad"/>.</summary>
    private SceneLoad? operation;

    /// <summary>The language button and the chosen language's name.</summary>
    public Button? Choose_language_button;
    public Text? Choosed_language_text;

    /// <summary>Shown on the menu when the progress cannot be kept on this device.</summary>
    public Text? No_save_text;

    /// <summary>The developer's control that runs <see cref="SaveAndLoad"/>; shown only in developer mode.</summary>
    public SceneObject? Developer_control;

    /// <summary>The close buttons of the menu's panels, bound to Escape when the scene is built: a press acts on the
    /// one a tap could reach, the close button of the topmost open panel (each panel lies over a backdrop that takes
    /// every touch). A panel builder adds its close button here.</summary>
    public List<Button> Close_buttons = new();

    /// <summary>The game scene's load has begun (the play control does nothing more).</summary>
    public bool IsLeaving => IsGameStarted;

    public void Update()
    {
        if (Developer_control is { } dev && dev.ActiveSelf != Runtime.DeveloperMode) dev.SetActive(Runtime.DeveloperMode);
        if (IsDataLoaded) ShowComfort();
    }
}
