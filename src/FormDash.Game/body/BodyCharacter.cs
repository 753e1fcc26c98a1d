using System.Numerics;
using FormDash.Engine;

namespace FormDash.Game;

/// <summary>Brings the body to life: its face, on the side the chase camera sees, looks at the player and blinks now
/// and then, and shows what happens (<see cref="Face"/>): a calm smile while it runs, a wider one for a gate passed or
/// a pickup, joy with squinting eyes and raised brows for a record, an "ouch" (eyes shut, brows knit, mouth open) at
/// a crash, a dizzy wobble of the mouth and circling eyes in a freeze. A new form hops in on each swap, stretching as
/// it rises and squashing as it lands; the body hops and lands when it sets off (at the start and after a continue);
/// the gate that beats a record gets a high hop with a full turn; a crash squashes it against the wall; a freeze makes
/// it dizzy (a wobble, stars turning over its head). Each form keeps its silhouette: the pose only scales, lifts and
/// turns the form's look a little, and the face lies flat on its back.
/// <para>It only poses what is drawn (each form's "Look/Pose", its eyes and the dizzy stars), before each drawn frame
/// and by the game time that frame has reached, so it costs nothing headless and nothing the game decides depends on
/// it. The run's state is read from <see cref="Run"/>, or, for a body that only shows, from <see cref="Moving"/> and
/// <see cref="Frozen"/>.</para></summary>
public sealed class BodyCharacter : Component, IStart, IBeforeDraw, IDestroyed
{
    /// <summary>Where a pupil sits in its eye (a unit sphere, flat on the form's back): toward the camera behind and
    /// above, looking at the player.</summary>
    public static readonly Vector3 PupilAtPlayer = new(0, 0.12f, -0.25f);

    /// <summary>How far the face's parts stand out from the form's back.</summary>
    public const float FaceDepth = 0.02f;

    /// <summary>The expressions of the face.</summary>
    public enum Face
    {
        Calm,
        Glad,
        Joy,
        Ouch,
        Dizzy,
    }

    /// <summary>How long a gate passed or a pickup keeps the wider smile, and a record the joy.</summary>
    public const float GladTime = 0.45f, JoyTime = 1.4f;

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

    /// <summary>Each form's brows (left and right) and mouth strokes (middle, left, right).</summary>
    public Transform[] Brows = [];
    public Transform[] Mouths = [];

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
    private bool _celebrate, _glad;
    private float _gladAt = float.NegativeInfinity, _joyAt = float.NegativeInfinity;
    // The face's shape now, eased toward the expression's: smile, mouth open, brows raised, brows knit, squint.
    private float _smile, _open, _raise, _knit, _squint;
    private Vector3[] _browSizes = [], _mouthSizes = [], _mouthAt = [], _browAt = [];

    /// <summary>The expression the face shows (or is turning to).</summary>
    public Face Expression { get; private set; }

    public void Start()
    {
        Runtime.Effects.Raised += OnEffect;
        // The face's parts as built, which its expressions bend.
        _browSizes = Brows.Select(b => b.LocalScale).ToArray();
        _browAt = Brows.Select(b => b.LocalPosition).ToArray();
        _mouthSizes = Mouths.Select(m => m.LocalScale).ToArray();
        _mouthAt = Mouths.Select(m => m.LocalPosition).ToArray();
    }

    public void OnDestroyed()
    {
        if (Scene is { } scene) scene.Runtime.Effects.Raised -= OnEffect;
    }

    private void OnEffect(EffectEvent e)
    {
        if (e.Kind == EffectKind.Celebrate) _celebrate = true;
        // A gate's burst or a pickup's sparkle near the body pleases it.
        else if (e.Kind is EffectKind.Burst or EffectKind.Sparkle && Vector3.DistanceSquared(e.Position, Transform.Position) < 9f) _glad = true;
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
            _joyAt = t;
            Hop(t, RecordHop, RecordHopTime, 1);
        }
        if (_glad)
        {
            _glad = false;
            _gladAt = t;
        }
        _moving = moving;
        _lost = lost;
        if (worn < 0 || worn >= Poses.Length) return;

        Expression = lost ? Face.Ouch : frozen ? Face.Dizzy : t - _joyAt < JoyTime ? Face.Joy : t - _gladAt < GladTime ? Face.Glad : Face.Calm;
        PoseBody(Poses[worn], t, frozen);
        PoseEyes(worn, t, frozen, lost);
        PoseFace(worn, t);
        PoseStars(worn, t, frozen);
    }

    /// <summary>Bends the brows and the mouth toward the expression's shape, eased over a few frames.</summary>
    private void PoseFace(int worn, float t)
    {
        var (smile, open, raise, knit, squint) = Expression switch
        {
            Face.Glad => (0.75f, 0.15f, 0.3f, 0f, 0.2f),
            Face.Joy => (1f, 0.45f, 1f, 0f, 0.6f),
            Face.Ouch => (-0.5f, 1f, -0.2f, -1f, 0f),
            Face.Dizzy => (0f, 0.2f, 0.2f, -0.4f, 0f),
            _ => (0.35f, 0f, 0f, 0.15f, 0f),
        };
        var k = 1 - MathF.Exp(-14f * Time.DeltaTime);
        _smile += (smile - _smile) * k;
        _open += (open - _open) * k;
        _raise += (raise - _raise) * k;
        _knit += (knit - _knit) * k;
        _squint += (squint - _squint) * k;
        var dizzy = Expression == Face.Dizzy ? MathF.Sin(t * 9f) : 0f;
        for (var side = 0; side < 2; side++)
        {
            var i = worn * 2 + side;
            if (i >= Brows.Length) break;
            var sign = side == 0 ? -1f : 1f;
            var brow = Brows[i];
            var size = _browSizes[i];
            brow.LocalPosition = _browAt[i] + new Vector3(0, size.X * (0.35f * _raise + 0.25f * dizzy * sign), 0);
            // Knit brows slope down toward the middle (up for a worried face); a dizzy face's go their own ways.
            brow.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, sign * 0.45f * (_knit + 0.5f * dizzy));
        }
        var m = worn * 3;
        if (m + 2 >= Mouths.Length) return;
        var middle = _mouthSizes[m];
        var width = middle.X * 2;
        // The middle stroke opens into an oval; the side strokes turn up for a smile and down for an ouch.
        Mouths[m].LocalScale = new Vector3(middle.X * (1 - 0.45f * _open + 0.2f * MathF.Max(_smile, 0)), middle.Y + width * 0.45f * _open, middle.Z);
        for (var side = 1; side <= 2; side++)
        {
            var sign = side == 1 ? -1f : 1f;
            var stroke = Mouths[m + side];
            var lift = (_smile + 0.4f * dizzy * sign) * width * 0.22f;
            stroke.LocalPosition = _mouthAt[m + side] * (1 + 0.25f * _open) + new Vector3(0, lift, 0);
            stroke.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, sign * (_smile + 0.4f * dizzy * sign) * 0.6f);
            stroke.LocalScale = _mouthSizes[m + side] * (1 - 0.5f * _open);
        }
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
            // Shut, or narrowed by a smile's squint.
            eye.LocalScale = size with { Y = size.X * (shut ? 0.12f : 1f - 0.55f * _squint) };
            // Dizzy eyes circle, the two the opposite way round; at other times they look at the player.
            var a = t * 11f * (side == 0 ? 1 : -1);
            Pupils[i].LocalPosition = frozen ? PupilAtPlayer + new Vector3(MathF.Cos(a) * 0.12f, MathF.Sin(a) * 0.12f, 0) : PupilAtPlayer;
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
        var brows = new List<Transform>();
        var mouths = new List<Transform>();
        foreach (var form in forms)
        {
            var pose = form.Transform.Find("Look/Pose") ?? throw new InvalidOperationException($"The form '{form.Name}' has no Look/Pose.");
            poses.Add(pose);
            foreach (var name in new[] { "Eye left", "Eye right" })
            {
                var eye = pose.Find(name) ?? throw new InvalidOperationException($"The form '{form.Name}' has no {name}.");
                eyes.Add(eye);
                pupils.Add(eye.Find("Pupil")!);
                brows.Add(pose.Find(name.Replace("Eye", "Brow")) ?? throw new InvalidOperationException($"The form '{form.Name}' has no brow over its {name}."));
            }
            var mouth = pose.Find("Mouth") ?? throw new InvalidOperationException($"The form '{form.Name}' has no mouth.");
            foreach (var name in new[] { "Middle", "Left", "Right" }) mouths.Add(mouth.Find(name)!);
        }
        var dizzy = body.AddChild("Dizzy");
        var stars = new ShapeRenderer[3];
        for (var i = 0; i < stars.Length; i++)
            stars[i] = Looks.Shape(dizzy, "Star " + i, MeshShape.Gem, Palette.Star.WithAlpha(0), Vector3.Zero, new Vector3(0.12f, 0.12f, 0.05f), emission: 0.8f)
                .GetComponent<ShapeRenderer>()!;
        return body.AddComponent(new BodyCharacter
        {
            Forms = forms, Poses = poses.ToArray(), Eyes = eyes.ToArray(), Pupils = pupils.ToArray(), DizzyStars = stars,
            Brows = brows.ToArray(), Mouths = mouths.ToArray(),
        });
    }
}
