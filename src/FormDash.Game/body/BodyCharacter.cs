using System.Numerics;
using FormDash.Engine;

namespace FormDash.Game;

/// <summary>Brings the body to life: its eyes blink now and then and look ahead along the run; a new form hops in
/// on each swap, stretching as it rises and squashing as it lands; the body hops and lands when it sets off (at the
/// start and after a continue); the gate that beats a record gets a high hop with a full turn; a crash squashes it
/// against the wall and shuts its eyes; a freeze makes it dizzy (a wobble, circling eyes, stars turning over its
/// head). Each form keeps its silhouette: the pose only scales, lifts and turns the form's look a little.
/// <para>It only poses what is drawn (each form's "Look/Pose", its eyes and the dizzy stars), before each drawn frame
/// and by the game time that frame has reached, so it costs nothing headless and nothing the game decides depends on
/// it. The run's state is read from <see cref="Run"/>, or, for a body that only shows, from <see cref="Moving"/> and
/// <see cref="Frozen"/>.</para></summary>
public sealed class BodyCharacter : Component, IStart, IBeforeDraw, IDestroyed
{
    /// <summary>Where a pupil sits in its eye (a unit sphere): in front, a little up, looking ahead.</summary>
    public static readonly Vector3 PupilAhead = new(0, 0.1f, 0.3f);

    /// <summary>Heights and times of the hops: a swap, setting off, a record.</summary>
    public const float SwapHop = 0.12f, SwapHopTime = 0.16f, StartHop = 0.28f, StartHopTime = 0.3f, RecordHop = 0.6f, RecordHopTime = 0.55f;

    /// <summary>How long a blink keeps the eyes shut.</summary>
    public const float BlinkTime = 0.13f;

    // Seconds between blinks, in turn (a short one makes a double blink).
    private static readonly float[] BlinkGaps = [3.1f, 2.4f, 0.3f, 4.2f, 2.8f, 3.6f, 1.9f];

    /// <summary>The forms, in the body's order; the worn one is the active one.</summary>
    public SceneObject[] Forms = [];

    /// <summary>Each form's pose, eyes (left and right) and pupils.</summary>
    public Transform[] Poses = [];
    public Transform[] Eyes = [];
    public Transform[] Pupils = [];

    /// <summary>The stars that circle over the head of a dizzy body.</summary>
    public ShapeRenderer[] DizzyStars = [];

    /// <summary>The run whose state the body shows; without one, <see cref="Moving"/> and <see cref="Frozen"/>.</summary>
    public MainGameScript? Run;
    public bool Moving;
    public bool Frozen;

    private float _clock;
    private int _worn = -1;
    private bool _moving, _lost;
    private float _hopAt = float.NegativeInfinity, _hopHeight, _hopTime = 1f, _hopTurns, _crashAt = float.NegativeInfinity;
    private float _nextBlink = 1.7f;
    private int _blink;
    private bool _celebrate;

    public void Start() => Runtime.Effects.Raised += OnEffect;

    public void OnDestroyed()
    {
        if (Scene is { } scene) scene.Runtime.Effects.Raised -= OnEffect;
    }

    private void OnEffect(EffectEvent e)
    {
        if (e.Kind == EffectKind.Celebrate) _celebrate = true;
    }

    /// <summary>The character's own time (game time that has passed in drawn frames), for tests.</summary>
    public float Clock => _clock;

    public void BeforeDraw()
    {
        _clock += Time.DeltaTime;
        var t = _clock;
        var worn = Worn();
        var moving = Run?.Move ?? Moving;
        var lost = Run?.IsLose ?? false;
        var frozen = Run is { } run ? run.Control_freezer_touched && run.Control_freezer_timer > 0 : Frozen;

        if (worn != _worn)
        {
            if (_worn >= 0 && worn >= 0) Hop(t, SwapHop, SwapHopTime, 0);
            _worn = worn;
        }
        if (moving && !_moving) Hop(t, StartHop, StartHopTime, 0);
        if (lost && !_lost) _crashAt = t;
        if (_celebrate)
        {
            _celebrate = false;
            Hop(t, RecordHop, RecordHopTime, 1);
        }
        _moving = moving;
        _lost = lost;
        if (worn < 0 || worn >= Poses.Length) return;

        PoseBody(Poses[worn], t, frozen);
        PoseEyes(worn, t, frozen, lost);
        PoseStars(worn, t, frozen);
    }

    private int Worn()
    {
        for (var i = 0; i < Forms.Length; i++)
            if (Forms[i].ActiveSelf) return i;
        return -1;
    }

    private void Hop(float t, float height, float time, float turns)
    {
        _hopAt = t;
        _hopHeight = height;
        _hopTime = time;
        _hopTurns = turns;
    }

    private void PoseBody(Transform pose, float t, bool frozen)
    {
        var y = 0f;
        var squash = 0f;
        var yaw = 0f;
        var since = t - _hopAt;
        if (since < _hopTime)
        {
            // In the air: up and down on a parabola, stretched most at the top of the rise, turning as it goes.
            var u = since / _hopTime;
            y = _hopHeight * 4 * u * (1 - u);
            squash = -0.5f * _hopHeight * MathF.Sin(MathF.PI * u);
            yaw = _hopTurns * MathF.Tau * (u * u * (3 - 2 * u));
        }
        else if (since < _hopTime + 0.6f)
        {
            // Landed: squashed by the drop, springing back through a small stretch.
            var v = since - _hopTime;
            squash = (0.1f + 0.9f * _hopHeight) * MathF.Exp(-9f * v) * MathF.Cos(MathF.Tau * 3f * v);
        }
        var crash = t - _crashAt;
        var flatten = crash < 0.35f ? 0.3f * MathF.Exp(-10f * crash) : 0f;
        var roll = frozen ? 0.12f * MathF.Sin(t * 9f) : 0f;
        pose.LocalPosition = new Vector3(0, y, 0);
        pose.LocalScale = new Vector3(1 + squash / 2 + flatten / 2, 1 - squash + flatten / 3, (1 + squash / 2) * (1 - flatten));
        pose.LocalRotation = yaw == 0 && roll == 0 ? Quaternion.Identity : Quaternion.CreateFromYawPitchRoll(yaw, 0, roll);
    }

    private void PoseEyes(int worn, float t, bool frozen, bool lost)
    {
        if (t >= _nextBlink + BlinkTime)
        {
            _nextBlink = t + BlinkGaps[_blink];
            _blink = (_blink + 1) % BlinkGaps.Length;
        }
        var shut = lost || (t >= _nextBlink && t < _nextBlink + BlinkTime);
        for (var side = 0; side < 2; side++)
        {
            var i = worn * 2 + side;
            if (i >= Eyes.Length) break;
            var eye = Eyes[i];
            var size = eye.LocalScale;
            eye.LocalScale = size with { Y = size.X * (shut ? 0.12f : 1f) };
            // Dizzy eyes circle, the two the opposite way round; at other times they look ahead along the run.
            var a = t * 11f * (side == 0 ? 1 : -1);
            Pupils[i].LocalPosition = frozen ? PupilAhead + new Vector3(MathF.Cos(a) * 0.12f, MathF.Sin(a) * 0.12f, 0) : PupilAhead;
        }
    }

    private void PoseStars(int worn, float t, bool frozen)
    {
        var top = Poses[worn].Parent?.LocalPosition.Y ?? 0;
        var height = FormGeometry.Size((Form)worn).Y + 0.24f + top;
        for (var i = 0; i < DizzyStars.Length; i++)
        {
            var star = DizzyStars[i];
            var colour = star.Color;
            if (!frozen)
            {
                if (colour.A > 0) star.Color = colour with { A = 0 };
                continue;
            }
            if (colour.A < 1) star.Color = colour with { A = 1 };
            var a = t * 5f + i * MathF.Tau / DizzyStars.Length;
            star.Transform.LocalPosition = new Vector3(MathF.Cos(a) * 0.26f, height + 0.04f * MathF.Sin(a * 2), MathF.Sin(a) * 0.26f);
            star.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -a);
        }
    }

    /// <summary>Adds the character to a body whose forms have their looks built (each "Look/Pose" with "Eye left" and
    /// "Eye right", each with a "Pupil"), and the dizzy stars over its head.</summary>
    internal static BodyCharacter Build(SceneObject body, SceneObject[] forms)
    {
        var poses = new List<Transform>();
        var eyes = new List<Transform>();
        var pupils = new List<Transform>();
        foreach (var form in forms)
        {
            var pose = form.Transform.Find("Look/Pose") ?? throw new InvalidOperationException($"The form '{form.Name}' has no Look/Pose.");
            poses.Add(pose);
            foreach (var name in new[] { "Eye left", "Eye right" })
            {
                var eye = pose.Find(name) ?? throw new InvalidOperationException($"The form '{form.Name}' has no {name}.");
                eyes.Add(eye);
                pupils.Add(eye.Find("Pupil")!);
            }
        }
        var dizzy = body.AddChild("Dizzy");
        var stars = new ShapeRenderer[3];
        for (var i = 0; i < stars.Length; i++)
            stars[i] = Looks.Shape(dizzy, "Star " + i, MeshShape.Gem, Palette.Star.WithAlpha(0), Vector3.Zero, new Vector3(0.12f, 0.12f, 0.05f), emission: 0.8f)
                .GetComponent<ShapeRenderer>()!;
        return body.AddComponent(new BodyCharacter
        {
            Forms = forms, Poses = poses.ToArray(), Eyes = eyes.ToArray(), Pupils = pupils.ToArray(), DizzyStars = stars,
        });
    }
}
