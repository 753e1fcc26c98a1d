using FormDash.Engine;

namespace FormDash.Game;

/// <summary>The controller of the game scene, a component of the body (tag "Player"). It holds every piece of
/// run state; the level pieces, the animation-event relay and the booster buttons call into it. The partial
/// files hold one concern each: the scene start and the run set-up, the track stream, form switching, contacts
/// and pickups, loss and continues, the animator helpers, the debug overlay, the language and the seams for the
/// challenge, booster and achievement steps.
/// <para>Numbers marked as offset values are held as true value + the progress store's base
/// (<c>sl.data.startCount</c>) and must be re-keyed after every load.</para></summary>
public partial class MainGameScript : Component, IStart, IFixedUpdate, IUpdate, ITriggerEnter, ICollisionEnter, ICollisionExit
{
    // ---- progress and language ----

    /// <summary>The scene's progress store; <c>sl.data</c> is the progress record.</summary>
    public SaveLoad sl = null!;

    /// <summary>The language selection; <c>language.choosed_language</c> is the current language record.</summary>
    public Languages language = null!;

    /// <summary>The settings as flags, built by <see cref="LoadSettings"/>; a missing entry counts as off.</summary>
    public bool[] settings_bools = [];

    /// <summary>Declared for the scene; not used.</summary>
    public float[] setting_floats = [];

    // ---- run state flags ----

    public bool IsDataLoaded;
    public bool IsInitialized;
    public bool IsStarted;
    public bool Move;
    public bool IsLose;
    public bool IsStartRestarting;
    public bool IsTransformation;
    public bool IsShowingInfo1;
    public bool IsShowingInfo2;
    public bool DebugMode;
    public bool FreezeDebug;
    private bool IsContinueButtonShowing;
    private bool IsAddStars;

    // ---- run numbers (offset values unless said otherwise) ----

    /// <summary>Points of the run: gates passed.</summary>
    public float Points_count;

    /// <summary>Continue state of the run: 0 none used, 1 paid, 3 video playing, 2 video watched, 4 all used.</summary>
    public float Continued;

    public float Left_value;
    public float Current_form;
    public float Right_value;

    /// <summary>Factor for the next star, big star, coin or surprise chest.</summary>
    public float Multiplication;

    /// <summary>Stars given by the latest star pickup, for the task check.</summary>
    private float CurrentStarsCount;

    /// <summary>Forward speed in world units per second (a plain value).</summary>
    public float Speed;

    /// <summary>Seconds of freeze left (a plain value).</summary>
    public float Control_freezer_timer;

    /// <summary>A freeze is active.</summary>
    public bool Control_freezer_touched;

    // ---- world objects ----

    public Rigidbody rb = null!;
    public SceneObject[] Forms = null!;
    public SceneObject FirstTrack = null!;
    public Tracks[] AllTracks = null!;
    public List<SceneObject> TracksToInstantiation = new();
    public List<SceneObject> Tracks = new();
    public SceneObject Coin = null!;
    public SceneObject BigStar = null!;
    public List<SceneObject> Crystals = new();

    /// <summary>Declared for the scene; not used.</summary>
    public SceneObject? Catcher;

    // ---- user interface ----

    public Text Points_text = null!;
    public Text Record_text = null!;
    public Text Multiplication_text = null!;
    public Text Control_freezer_timer_text = null!;
    public Image Control_freezer_timer_image = null!;
    public Text Control_defrosts_text = null!;

    /// <summary>The run's line that progress cannot be saved, shown once a save or load of the run has failed.</summary>
    public Text? No_save_text;
    public Text Start_text = null!;
    public Text Lose_text = null!;
    public SceneObject Start_info_panel = null!;
    public SceneObject Down_panel = null!;
    public SceneObject Stars = null!;
    public SceneObject Coins = null!;
    public SceneObject Lose_panel = null!;
    public SceneObject Resume_button = null!;
    public Text Resume_button_text = null!;
    public SceneObject Front_panel = null!;
    public SceneObject Control_panel = null!;
    public SceneObject Left_panel = null!;
    public SceneObject Middle_panel = null!;
    public SceneObject Right_panel = null!;
    public SceneObject[] Buttons = [];
    public Text DebugText = null!;

    // ---- frame counter and handles ----

    private int frameCount;
    private float nextUpdate;
    private float fps;
    private readonly float updateRate = 4f;
    private RoutineHandle? WaiterForAd;
    private SceneLoad? operation;
}
