using System.Numerics;
using FormDash.Engine;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace FormDash.Desktop;

/// <summary>Draws the passing effects the game raises (<see cref="Runtime.Effects"/>): pieces bursting from a broken
/// gate, glitter and a rising "+N" at a pickup, a short shake of the view and a flash of the body at a crash, a
/// banner with confetti for a new record, and speed lines that grow as the camera's view widens with speed. With
/// the player's reduced motion (<see cref="ComfortSettings.ReducedMotion"/>) there is no shake, no flash and no speed
/// lines. Every
/// effect lives in a fixed pool of plain structs, so drawing them allocates nothing; the pools are small enough that
/// a full frame of effects costs a fraction of a millisecond.</summary>
public sealed class EffectsRenderer : IDisposable
{
    private const int MaxParticles = 192, MaxRisers = 12, MaxConfetti = 48, SpeedLines = 18;
    private const float Gravity = 9f;

    /// <summary>Seconds a burst's pieces, a sparkle, a rising text, a shake, a flash and a banner last.</summary>
    public const float BurstLife = 0.7f, SparkleLife = 0.55f, RiseLife = 0.9f, ShakeLife = 0.35f, FlashLife = 0.45f, BannerLife = 1.8f;

    private struct Particle
    {
        public Vector3 Position, Velocity, Spin;
        public float Age, Life, Size, Emission;
        public bool Falls, Gem;
        public RColor Color;
    }

    private struct Riser
    {
        /// <summary>Where it shows, from the camera.</summary>
        public Vector3 Position;
        public string Text;
        public float Age;
        public RColor Color;
    }

    private struct Confetto
    {
        public Vector2 Position, Velocity;
        public float Age, Turn;
        public RColor Color;
    }

    private readonly Runtime _runtime;
    private readonly Particle[] _particles = new Particle[MaxParticles];
    private readonly Riser[] _risers = new Riser[MaxRisers];
    private readonly Confetto[] _confetti = new Confetto[MaxConfetti];
    private readonly Random _random = new(17);
    private int _particleCount, _nextRiser;
    private float _shakeLeft, _shakeStrength, _flashLeft, _bannerAge = BannerLife, _time, _restingFov = float.NaN;
    private string _banner = "";
    private RColor _bannerColor, _flashColor;
    private SceneObject? _flashTarget;
    private Scene? _scene;

    public EffectsRenderer(Runtime runtime)
    {
        _runtime = runtime;
        runtime.Effects.Raised += OnRaised;
    }

    /// <summary>Effects alive now (pieces, texts and confetti), for the host's figures and tests.</summary>
    public int Alive
    {
        get
        {
            var n = _particleCount;
            foreach (ref readonly var r in _risers.AsSpan()) if (r.Text is not null && r.Age < RiseLife) n++;
            if (_bannerAge < BannerLife) n += MaxConfetti;
            return n;
        }
    }

    /// <summary>Where the view is pushed this frame by a shake.</summary>
    public Vector3 ShakeOffset { get; private set; }

    private bool Calm => _runtime.Comfort.ReducedMotion;

    /// <summary>The object flashing now and how strongly (0 to 1), with the flash colour.</summary>
    public SceneObject? FlashTarget => _flashLeft > 0 && !Calm ? _flashTarget : null;
    public float FlashAmount => _flashLeft > 0 && !Calm ? _flashLeft / FlashLife : 0;
    public RColor FlashColor => _flashColor;

    public void Dispose() => _runtime.Effects.Raised -= OnRaised;

    private void OnRaised(EffectEvent e)
    {
        switch (e.Kind)
        {
            case EffectKind.Burst:
                for (var i = 0; i < 16; i++)
                {
                    var dir = new Vector3(Spread(1f), 0.6f + Spread(0.5f), 0.4f + Spread(0.6f));
                    Add(e.Position + new Vector3(Spread(0.35f), Spread(0.3f), 0), dir * (2.6f * e.Strength), BurstLife + Spread(0.15f),
                        0.07f + 0.04f * (float)_random.NextDouble(), e.Color, falls: true, gem: false, emission: 0.4f);
                }
                break;
            case EffectKind.Sparkle:
                for (var i = 0; i < 10; i++)
                    Add(e.Position, new Vector3(Spread(0.8f), 1.2f + Spread(0.6f), Spread(0.8f)), SparkleLife + Spread(0.1f),
                        0.05f + 0.03f * (float)_random.NextDouble(), Lighter(e.Color), falls: false, gem: true, emission: 0.9f);
                break;
            case EffectKind.Rise when e.Text is { Length: > 0 } text:
                // Kept where it showed against the camera, so it rides along with the run while it rises.
                var eye = _scene?.MainCamera?.Transform.Position ?? Vector3.Zero;
                _risers[_nextRiser] = new Riser { Position = e.Position - eye, Text = text, Age = 0, Color = ColorConvert.ToRaylib(e.Color) };
                _nextRiser = (_nextRiser + 1) % MaxRisers;
                break;
            case EffectKind.Shake:
                _shakeLeft = ShakeLife;
                _shakeStrength = 0.12f * e.Strength;
                break;
            case EffectKind.Flash when e.Target is not null:
                _flashTarget = e.Target;
                _flashLeft = FlashLife;
                _flashColor = ColorConvert.ToRaylib(e.Color);
                break;
            case EffectKind.Celebrate when e.Text is { Length: > 0 } banner:
                _banner = banner;
                _bannerAge = 0;
                _bannerColor = ColorConvert.ToRaylib(e.Color);
                for (var i = 0; i < MaxConfetti; i++)
                    _confetti[i] = new Confetto
                    {
                        Position = new Vector2((float)_random.NextDouble(), -0.05f - 0.3f * (float)_random.NextDouble()),
                        Velocity = new Vector2(Spread(0.15f), 0.35f + 0.3f * (float)_random.NextDouble()),
                        Turn = (float)_random.NextDouble() * 6.28f,
                        Color = ConfettiColor(i),
                    };
                break;
        }
    }

    /// <summary>Ages every effect by <paramref name="dt"/> seconds; a new scene clears them.</summary>
    public void Step(Scene? scene, float dt)
    {
        if (scene != _scene)
        {
            _scene = scene;
            _particleCount = 0;
            Array.Clear(_risers);
            _shakeLeft = _flashLeft = 0;
            _flashTarget = null;
            _bannerAge = BannerLife;
            _restingFov = float.NaN;
        }
        _time += dt;
        for (var i = 0; i < _particleCount; i++)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Life)
            {
                _particles[i] = _particles[--_particleCount];
                i--;
                continue;
            }
            if (p.Falls) p.Velocity.Y -= Gravity * dt;
            else p.Velocity *= MathF.Max(0, 1 - 2.5f * dt);
            p.Position += p.Velocity * dt;
            if (p.Falls && p.Position.Y < 0.02f)
            {
                p.Position.Y = 0.02f;
                p.Velocity *= new Vector3(0.5f, -0.3f, 0.5f);
            }
        }
        for (var i = 0; i < _risers.Length; i++)
            if (_risers[i].Text is not null) _risers[i].Age += dt;
        if (_bannerAge < BannerLife)
        {
            _bannerAge += dt;
            for (var i = 0; i < MaxConfetti; i++)
            {
                ref var c = ref _confetti[i];
                c.Position += c.Velocity * dt;
                c.Turn += dt * 5;
            }
        }
        _flashLeft = MathF.Max(0, _flashLeft - dt);
        _shakeLeft = MathF.Max(0, _shakeLeft - dt);
        var s = Calm ? 0 : _shakeLeft / ShakeLife * _shakeStrength;
        ShakeOffset = s > 0 ? new Vector3(MathF.Sin(_time * 71f), MathF.Sin(_time * 53f + 1.3f), 0) * s : Vector3.Zero;
    }

    /// <summary>The burst pieces and the glitter, drawn into the world renderer's batch while its 3D view is set.</summary>
    internal void DrawParticles(WorldRenderer world)
    {
        for (var i = 0; i < _particleCount; i++)
        {
            ref readonly var p = ref _particles[i];
            var left = 1 - p.Age / p.Life;
            var size = p.Size * (p.Falls ? MathF.Min(1, left * 3) : left);
            if (size <= 0.005f) continue;
            var turn = Quaternion.CreateFromYawPitchRoll(p.Spin.X * p.Age, p.Spin.Y * p.Age, p.Spin.Z * p.Age);
            var matrix = Matrix4x4.CreateScale(size, size * (p.Gem ? 1.4f : 0.5f), size) * Matrix4x4.CreateFromQuaternion(turn)
                * Matrix4x4.CreateTranslation(p.Position);
            world.BatchShape(p.Gem ? MeshShape.Gem : MeshShape.Cube, matrix, p.Color, p.Emission);
        }
    }

    /// <summary>The flat effects over the world and under the canvas: rising texts, speed lines, the banner.</summary>
    public void DrawOverlay(Scene scene, CanvasView box, TextDrawer text)
    {
        var camera = scene.MainCamera;
        if (camera is not null && camera.GameObject.ActiveInHierarchy)
        {
            DrawSpeedLines(camera, box);
            DrawRisers(camera, box, text);
        }
        DrawBanner(box, text);
    }

    private void DrawRisers(Camera camera, CanvasView box, TextDrawer text)
    {
        var t = camera.Transform;
        var aspect = box.Width / box.Height;
        var tan = camera.TangentY(aspect);
        foreach (ref readonly var r in _risers.AsSpan())
        {
            if (r.Text is null || r.Age >= RiseLife) continue;
            var k = r.Age / RiseLife;
            var p = r.Position + new Vector3(0, 0.55f + 0.8f * k, 0);
            var depth = Vector3.Dot(p, t.Forward);
            if (depth <= camera.Near) continue;
            var x = Vector3.Dot(p, t.Right) / (depth * tan * aspect);
            var y = Vector3.Dot(p, t.Up) / (depth * tan);
            var screen = new Vector2(box.X + (x * 0.5f + 0.5f) * box.Width, box.Y + (0.5f - y * 0.5f) * box.Height);
            // Readable at any distance: at least a thirtieth of the view's height, larger close by.
            var size = Math.Clamp(0.2f / (2 * depth * tan) * box.Height, box.Height / 34f, box.Height / 20f) * (1 + 0.25f * MathF.Min(1, k * 6));
            var alpha = (byte)(255 * MathF.Min(1, (1 - k) * 2.5f));
            text.DrawCentered(r.Text, screen, size, r.Color with { A = alpha });
        }
    }

    /// <summary>How strongly the speed lines show for the camera's view now (0 to 1): from a few degrees of
    /// widening on (speed 5 or so) they grow with it; never with reduced motion.</summary>
    public float SpeedLineStrength(Camera camera)
    {
        if (float.IsNaN(_restingFov) || camera.FieldOfView < _restingFov) _restingFov = camera.FieldOfView;
        return Calm ? 0 : Math.Clamp((camera.FieldOfView - _restingFov - 3f) / 9f, 0, 1);
    }

    private void DrawSpeedLines(Camera camera, CanvasView box)
    {
        var strength = SpeedLineStrength(camera);
        if (strength <= 0) return;
        var centre = new Vector2(box.X + box.Width / 2, box.Y + box.Height * 0.42f);
        var reach = MathF.Sqrt(box.Width * box.Width + box.Height * box.Height) * 0.5f;
        var colour = new RColor((byte)255, (byte)255, (byte)255, (byte)(110 * strength));
        for (var i = 0; i < SpeedLines; i++)
        {
            var angle = i * (MathF.Tau / SpeedLines) + 0.37f * (i % 3);
            var phase = (_time * (1.6f + 0.25f * (i % 4)) + i * 0.61f) % 1f;
            var dir = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            var from = centre + dir * reach * (0.55f + 0.45f * phase);
            var to = from + dir * reach * (0.08f + 0.14f * strength);
            Raylib.DrawLineEx(from, to, MathF.Max(1, box.Height / 420f), colour);
        }
    }

    private void DrawBanner(CanvasView box, TextDrawer text)
    {
        if (_bannerAge >= BannerLife || _banner.Length == 0) return;
        var k = _bannerAge / BannerLife;
        var pop = k < 0.12f ? 0.6f + 0.6f * (k / 0.12f) : k < 0.2f ? 1.2f - 0.2f * ((k - 0.12f) / 0.08f) : 1f;
        var alpha = (byte)(255 * MathF.Min(1, (1 - k) * 4));
        foreach (ref readonly var c in _confetti.AsSpan())
        {
            var at = new Vector2(box.X + c.Position.X * box.Width, box.Y + c.Position.Y * box.Height);
            var w = box.Height / 90f;
            Raylib.DrawRectanglePro(new Rectangle(at.X, at.Y, w, w * 0.45f), new Vector2(w / 2, w / 4), c.Turn * 57.3f, c.Color with { A = alpha });
        }
        var centre = new Vector2(box.X + box.Width / 2, box.Y + box.Height * 0.3f);
        text.DrawCentered(_banner, centre, box.Height / 13f * pop, _bannerColor with { A = alpha });
    }

    private void Add(Vector3 at, Vector3 velocity, float life, float size, Engine.Color color, bool falls, bool gem, float emission)
    {
        if (_particleCount == MaxParticles) return;
        _particles[_particleCount++] = new Particle
        {
            Position = at, Velocity = velocity, Life = life, Size = size, Falls = falls, Gem = gem, Emission = emission,
            Color = ColorConvert.ToRaylib(color), Age = 0,
            Spin = new Vector3(Spread(9), Spread(9), Spread(9)),
        };
    }

    private float Spread(float half) => ((float)_random.NextDouble() * 2 - 1) * half;

    private static Engine.Color Lighter(Engine.Color c) => Engine.Color.Lerp(c, Engine.Color.White, 0.35f);

    private static RColor ConfettiColor(int i) => (i % 5) switch
    {
        0 => new RColor((byte)255, (byte)83, (byte)66, (byte)255),
        1 => new RColor((byte)31, (byte)181, (byte)168, (byte)255),
        2 => new RColor((byte)145, (byte)101, (byte)231, (byte)255),
        3 => new RColor((byte)255, (byte)209, (byte)102, (byte)255),
        _ => new RColor((byte)255, (byte)255, (byte)255, (byte)255),
    };
}
