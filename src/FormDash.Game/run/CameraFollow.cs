using System.Numerics;
using FormDash.Engine;

namespace FormDash.Game;

/// <summary>Keeps the camera behind and above its target, looking a little ahead of it, and follows the target's
/// run along z (the sideways position stays on the track's middle). As the run's speed grows the field of view
/// widens, so the speed is felt and more of the track ahead shows (not with reduced motion).
/// <para>It looks round to the body's face at three moments: a run waiting at its start is seen from close by and low,
/// straight behind the body (<see cref="FaceOffset"/>), and the camera swings up behind the body as it sets off; the gate
/// that beats a record brings the camera round closer to the face and back in <see cref="RecordLook"/> seconds, at
/// its height and looking where it looked, so the track ahead stays in view and nothing behind a wall shows later; a
/// crash brings the camera in, lower and round to the face, while the crash is what the view shows (the hold before
/// the lose panel and the panel itself), and it goes back behind the body in <see cref="CrashReturnTime"/> when the
/// run goes on or a continue waits to go on. With reduced motion it stays behind the body. It follows game time in the frame hook, so a replay and a tap cast
/// through it see the same view.</para></summary>
public sealed class CameraFollow : Component, IStart, IUpdate, IDestroyed
{
    /// <summary>The camera's place relative to the body in the game scene.</summary>
    public static readonly Vector3 DefaultOffset = new(0, 3.7f, -4.2f);

    /// <summary>Field of view at the first speed, and the most it widens to.</summary>
    public const float BaseFieldOfView = 62f, WidestFieldOfView = 76f;

    /// <summary>Degrees the view widens for each unit of speed above the first.</summary>
    public const float WideningPerSpeed = 1.6f;

    public Transform? Target;

    /// <summary>The run whose speed widens the view; none keeps the field of view as it is.</summary>
    public MainGameScript? Run;

    /// <summary>Camera position relative to the target.</summary>
    public Vector3 Offset = DefaultOffset;

    /// <summary>The point looked at, relative to the target.</summary>
    public Vector3 LookAt = new(0, 0f, 5.2f);

    /// <summary>Where the camera stands to look at the face, relative to the middle of the face, and where it looks:
    /// straight behind the body, low and close, looking level along the run, so the face shows low in the view over
    /// the form panels and the gate ahead stands behind the body in the middle, under the panels at the top and clear
    /// of the booster column (a camera nearer the body makes the gate as wide as the screen).</summary>
    public static readonly Vector3 FaceOffset = new(0, 0.7f, -2.7f), FaceLookAt = new(0, 0.7f, 5f);

    /// <summary>Seconds of the swing from the face up behind the body at the start, and of the record's look round
    /// (there and back).</summary>
    public const float StartSwing = 0.8f, RecordLook = 1f;

    /// <summary>Seconds the move in on a crash takes, and the move back when the run goes on.</summary>
    public const float CrashMoveTime = 0.55f, CrashReturnTime = 0.3f;

    /// <summary>The most the body runs while the camera swings back behind it (the swing is quicker at speed): the
    /// camera is behind the body before it reaches the first gate, and soon after a continue.</summary>
    public const float SwingDistance = 2.4f;

    /// <summary>Where the record's look round brings the camera, relative to the body: as high as behind it, closer
    /// and a little to the side (closer at the same height, a line of sight clears a wall sooner, never later).</summary>
    public static readonly Vector3 RecordOffset = new(0.9f, DefaultOffset.Y, -2.8f);

    private Camera? _camera;
    private float _face = -1, _recordAt = float.NegativeInfinity, _lastZ;
    private bool _fromCrash;

    /// <summary>How far the camera has come round toward the face: 0 behind the body, 1 at the face.</summary>
    public float TowardFace { get; private set; }

    /// <summary>How far the record's look round has come: 0 behind the body, 1 at <see cref="RecordOffset"/>.</summary>
    public float RecordLookShare { get; private set; }

    public void Start()
    {
        _camera = GetComponent<Camera>();
        Runtime.Effects.Raised += OnEffect;
        Follow();
    }

    public void OnDestroyed()
    {
        if (Scene is { } scene) scene.Runtime.Effects.Raised -= OnEffect;
    }

    private void OnEffect(EffectEvent e)
    {
        if (e.Kind == EffectKind.Celebrate) _recordAt = Time.TimeSinceStart;
    }

    public void Update() => Follow();

    private Form WornForm()
    {
        var forms = Run?.Forms;
        if (forms is not null)
            for (var i = 0; i < forms.Length; i++)
                if (forms[i].ActiveSelf) return (Form)i;
        return Form.Cube;
    }

    /// <summary>A run set up and not yet under way: the body stands at its start with no point scored and no continue
    /// used.</summary>
    private static bool WaitingToSetOff(MainGameScript run) =>
        !run.Move && !run.IsLose && run.IsDataLoaded && run.sl is { } sl && sl.Get(run.Points_count) == 0 && sl.Get(run.Continued) == 0;

    /// <summary>Moves the look toward the face when the run waits at its start or has crashed, and back behind the
    /// body otherwise (in <see cref="StartSwing"/> seconds or <see cref="SwingDistance"/> of run, whichever comes
    /// first); and the record's look round.</summary>
    private float LookRound()
    {
        RecordLookShare = 0;
        if (Run is null || Runtime.Comfort.ReducedMotion) return _face = 0;
        var crash = Run.CrashInView;
        var want = crash || WaitingToSetOff(Run) ? 1f : 0f;
        if (crash) _fromCrash = true;
        if (_face < 0) _face = want;
        var dt = Time.DeltaTime;
        var z = Target?.Position.Z ?? 0;
        var ran = MathF.Max(z - _lastZ, 0);
        _lastZ = z;
        // Back from a crash the way ahead comes quickly; from the start, as quickly as the body sets off.
        var back = _fromCrash ? dt / CrashReturnTime : MathF.Max(dt / StartSwing, ran / SwingDistance);
        _face = want > _face ? MathF.Min(want, _face + dt / CrashMoveTime) : MathF.Max(want, _face - back);
        if (_face <= 0 || (want > 0 && !crash)) _fromCrash = false;
        var since = Time.TimeSinceStart - _recordAt;
        RecordLookShare = since >= 0 && since < RecordLook && !Run.IsLose ? MathF.Sin(MathF.PI * since / RecordLook) : 0;
        return _face * _face * (3 - 2 * _face);
    }

    /// <summary>The field of view at <paramref name="speed"/>.</summary>
    public static float FieldOfViewAt(float speed) =>
        Math.Clamp(BaseFieldOfView + (speed - 3f) * WideningPerSpeed, BaseFieldOfView, WidestFieldOfView);

    private void Follow()
    {
        if (Target is null) return;
        var z = Target.Position.Z;
        var eye = new Vector3(Offset.X, Offset.Y, z + Offset.Z);
        var at = new Vector3(LookAt.X, LookAt.Y, z + LookAt.Z);
        var face = TowardFace = LookRound();
        if (RecordLookShare > 0) eye = Vector3.Lerp(eye, new Vector3(0, Target.Position.Y, z) + RecordOffset, RecordLookShare);
        if (face > 0)
        {
            var middle = new Vector3(0, Target.Position.Y + BodyBuilder.FaceHeight(WornForm()), z + BodyBuilder.FaceBack(WornForm()));
            eye = Vector3.Lerp(eye, middle + FaceOffset, face);
            at = Vector3.Lerp(at, middle + FaceLookAt, face);
        }
        Transform.Position = eye;
        Transform.Rotation = LookRotation(Vector3.Normalize(at - eye));
        // With reduced motion the view keeps its first width whatever the speed.
        if (Run is not null && _camera is not null)
            _camera.FieldOfView = Runtime.Comfort.ReducedMotion ? BaseFieldOfView : FieldOfViewAt(Run.Speed);
    }

    /// <summary>The rotation that turns +z onto <paramref name="forward"/> with +y kept up.</summary>
    public static Quaternion LookRotation(Vector3 forward)
    {
        var yaw = MathF.Atan2(forward.X, forward.Z);
        var pitch = -MathF.Asin(Math.Clamp(forward.Y, -1f, 1f));
        return Quaternion.CreateFromYawPitchRoll(yaw, pitch, 0);
    }
}
