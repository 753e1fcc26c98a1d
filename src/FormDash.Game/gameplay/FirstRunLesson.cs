using System.Text;
using FormDash.Engine;

namespace FormDash.Game;

/// <summary>The first-run lesson. Until a player has once passed it, a run starts on the lesson's pieces: their
/// gates ask for the pillar, the slab and the cube in turn, each a swap away, and while the worn form is not the one
/// the next of them asks for, a hint points at the side panel to choose (with its key) and the body slows to a stop
/// in front of the gate (<see cref="Pace"/>), waiting there for the player. The hint goes as soon as the right form is
/// worn, and the body sets off again. After the third gate comes a crate with its tap mark: the body waits in front
/// of it, a hint beside it says to tap it, and once it is broken the body goes on. The ready panel says that a form
/// can be chosen before the start. Once a run has passed the three gates and broken the crate, a small file in the
/// data folder (<see cref="FileName"/>, written atomically) keeps the lesson from showing again; a lesson run lost
/// before that starts over with the lesson. The progress record has no field for this, so the save file is left as
/// it is.</summary>
public sealed class FirstRunLesson : Component, IAwake, IUpdate
{
    /// <summary>The file in the data folder that says the lesson is done.</summary>
    public const string FileName = "Lesson.json";

    private const string DoneText = "{\"done\":true}";

    /// <summary>The forms the lesson's three gates ask for, in order.</summary>
    public static readonly Form[] Asked = [Form.Pillar, Form.Slab, Form.Cube];

    public MainGameScript? MGS;

    /// <summary>The lesson's pieces: its first piece (tagged "First track"), then one piece per further gate.</summary>
    public SceneObject[] Pieces = [];

    /// <summary>The hint over a side panel, its text and whether it shows.</summary>
    public SceneObject? Hint;
    public Text? HintText;

    /// <summary>The x of the hint over the left panel (the right one is mirrored).</summary>
    public float LeftX = -GameAnimations.SlotX;

    /// <summary>The hint beside the lesson's crate, and its text; it stands at the crate's side, pointing at it.</summary>
    public SceneObject? CrateHint;
    public Text? CrateHintText;

    /// <summary>The body waits with its front this far in front of a lesson gate's wall, so the wall and its hole
    /// stand in full view.</summary>
    public const float WaitGap = 0.9f;

    /// <summary>The body slows over this stretch before the point where it waits.</summary>
    public const float SlowDistance = 1.8f;

    /// <summary>How fast the pace comes back once the right form is worn: from a stop to full speed in 1 ÷ this seconds.</summary>
    public const float Recovery = 2f;

    private int _next;
    private bool _onLessonPieces;
    private int _shownSide;
    private float _pace = 1f;
    private int _wallOf = -1;
    private float _wallZ = float.NaN;
    private Breakable_obstacle? _crate;
    private BoxCollider? _crateBox;

    /// <summary>The lesson runs in this scene: it has never been passed.</summary>
    public bool IsActive { get; private set; }

    public void Awake()
    {
        IsActive = !IsDone(Runtime.Storage);
        Show(0);
        ShowCrateHint(false);
    }

    /// <summary>Whether the lesson has been passed on this device.</summary>
    public static bool IsDone(IStorage storage)
    {
        try { return storage.Exists(FileName) && storage.ReadAllText(FileName).Contains("true", StringComparison.Ordinal); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }

    /// <summary>The first piece of a run: the lesson's while it is active, else none (the run's own first piece).</summary>
    public SceneObject? FirstPiece()
    {
        _onLessonPieces = IsActive && Pieces.Length > 0;
        _next = 1;
        _pace = 1f;
        _wallOf = -1;
        _crate = null;
        _crateBox = null;
        return _onLessonPieces ? Pieces[0] : null;
    }

    /// <summary>The next piece of a run laid on the lesson's first piece, while the lesson has more; else none.</summary>
    public SceneObject? TakePiece() => _onLessonPieces && _next < Pieces.Length ? Pieces[_next++] : null;

    public void Update()
    {
        var mgs = MGS;
        if (!IsActive || mgs?.sl?.data is null || !_onLessonPieces)
        {
            Show(0);
            ShowCrateHint(false);
            return;
        }
        var sl = mgs.sl;
        var points = sl.Get(mgs.Points_count);
        if (points >= Asked.Length && CrateStepDone(points))
        {
            Passed();
            return;
        }
        if (mgs.IsLose || points < 0)
        {
            Show(0);
            ShowCrateHint(false);
            return;
        }
        if (points >= Asked.Length)
        {
            Show(0);
            ShowCrateHint(true);
            return;
        }
        ShowCrateHint(false);
        var asked = (float)Asked[(int)points];
        if (sl.Get(mgs.Current_form) == asked) Show(0);
        else Show(sl.Get(mgs.Left_value) == asked ? -1 : 1);
    }

    /// <summary>The share of its speed the body moves at in a physics step of <paramref name="d"/> seconds: 1, except
    /// before a lesson gate while the worn form is not the one it asks for, where the pace falls over
    /// <see cref="SlowDistance"/> to 0 at the waiting point. Once the right form is worn the pace comes back over
    /// 1 ÷ <see cref="Recovery"/> seconds. It depends on the run's state alone, so a replay moves alike.</summary>
    public float Pace(float d)
    {
        var mgs = MGS;
        var sl = mgs?.sl;
        // Once the lesson is passed the pace comes back as after any wait, then stays at 1.
        if (!IsActive) return _pace = MathF.Min(1f, _pace + Recovery * d);
        if (!_onLessonPieces || mgs is null || sl?.data is null || mgs.IsLose) return _pace = 1f;
        var points = sl.Get(mgs.Points_count);
        if (!(points >= 0 && points <= Asked.Length)) return _pace = 1f;
        var target = 1f;
        if (points == Asked.Length)
        {
            // The crate step: the body stops in front of the crate until it is broken.
            if (!CrateStepDone(points) && _crateBox is { } box)
                target = Approach(mgs, box.Bounds.Min.Z - FormGeometry.DeepestForm / 2 - WaitGap);
        }
        else if (sl.Get(mgs.Current_form) != (float)Asked[(int)points])
        {
            var wall = NextWallZ((int)points);
            if (float.IsFinite(wall)) target = Approach(mgs, wall - FormGeometry.WallDepth / 2 - FormGeometry.DeepestForm / 2 - WaitGap);
        }
        _pace = target < _pace ? target : MathF.Min(target, _pace + Recovery * d);
        return _pace;
    }

    /// <summary>The pace that brings the body to rest at <paramref name="waitAt"/>. The square root makes the slowing
    /// even: the body brakes as if at a steady deceleration and comes to rest at the waiting point rather than
    /// creeping towards it.</summary>
    private static float Approach(MainGameScript mgs, float waitAt) =>
        MathF.Sqrt(Math.Clamp((waitAt - mgs.Transform.Position.Z) / SlowDistance, 0f, 1f));

    /// <summary>Whether the crate step is over: the lesson's crate is broken (or cleared, or gone), or the body is
    /// past it. Before the crate's piece is laid there is nothing to wait for.</summary>
    private bool CrateStepDone(float points)
    {
        if (points > Asked.Length) return true;
        if (_crate is null && !FindCrate()) return true;
        return _crate!.IsBreaked || _crateBox is not { IsLive: true };
    }

    /// <summary>Finds the whole crate on the lesson's pieces ahead of the body (once a run).</summary>
    private bool FindCrate()
    {
        foreach (var track in MGS!.Tracks)
        {
            if (track is not { IsDestroyed: false }) continue;
            var crate = track.GetComponentInChildren<Breakable_obstacle>(includeInactive: true);
            if (crate is null || crate.IsBreaked) continue;
            _crate = crate;
            _crateBox = crate.Whole?.GetComponent<BoxCollider>();
            return true;
        }
        return false;
    }

    /// <summary>The world z of the wall of the next gate not yet passed, looked up once per gate; NaN for none.</summary>
    private float NextWallZ(int gate)
    {
        if (gate == _wallOf) return _wallZ;
        _wallOf = gate;
        _wallZ = float.NaN;
        foreach (var track in MGS!.Tracks)
        {
            if (track is not { IsDestroyed: false }) continue;
            var complete = track.GetComponentInChildren<Complete>(includeInactive: true);
            if (complete is null || complete.IsBreaked) continue;
            if (track.GetComponentInChildren<GateForm>(includeInactive: true)?.Wall is { } wall) _wallZ = wall.Transform.Position.Z;
            break;
        }
        return _wallZ;
    }

    /// <summary>The three gates are passed: the lesson is kept done and never shown again.</summary>
    private void Passed()
    {
        IsActive = false;
        if (MGS?.Start_text is { } start) start.Value = BuiltInLanguage.Or(MGS.language?.choosed_language).Press_when_you_are_ready;
        _onLessonPieces = false;
        Show(0);
        ShowCrateHint(false);
        try { Runtime.Storage.Replace(FileName, Encoding.UTF8.GetBytes(DoneText)); }
        catch (Exception e) { Runtime.Log.Exception(GameLogSource.Lesson, e, "keeping the lesson done"); }
    }

    /// <summary>Shows the crate's hint beside the crate where the camera sees it, or hides it.</summary>
    private void ShowCrateHint(bool shown)
    {
        if (CrateHint is null) return;
        if (CrateHint.ActiveSelf != shown)
        {
            CrateHint.SetActive(shown);
            if (shown && CrateHintText is not null) CrateHintText.Value = BuiltInLanguage.Or(MGS?.language?.choosed_language).Lesson_crate_hint;
        }
        if (!shown || _crateBox is not { } box || Scene?.MainCamera is not { } camera) return;
        // Beside the crate's left end, level with its middle: clear of the crate, the body and the gate beyond.
        var (min, max) = box.Bounds;
        var (centre, extent) = CanvasPoint.Of(camera, min, max);
        if (extent.X <= 0) return;
        var p = CrateHint.Transform.LocalPosition;
        var size = CrateHint.GetComponent<UiRect>()?.Size.X ?? 0;
        CrateHint.Transform.LocalPosition = p with { X = centre.X - extent.X / 2 - size / 2 - 8, Y = centre.Y };
    }

    /// <summary>Shows the hint over the left (-1) or right (1) panel, or hides it (0).</summary>
    private void Show(int side)
    {
        if (side == _shownSide && Hint is not null && Hint.ActiveSelf == (side != 0)) return;
        _shownSide = side;
        if (Hint is null) return;
        Hint.SetActive(side != 0);
        if (side == 0) return;
        var p = Hint.Transform.LocalPosition;
        Hint.Transform.LocalPosition = p with { X = side * -LeftX };
        if (HintText is null) return;
        var language = MGS?.language?.choosed_language;
        HintText.Value = side < 0
            ? BuiltInLanguage.Or(language).Lesson_hint_left
            : BuiltInLanguage.Or(language).Lesson_hint_right;
    }
}
