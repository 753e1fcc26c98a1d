using System.Numerics;
using BenchmarkDotNet.Attributes;
using FormDash.Engine;

namespace FormDash.Benchmarks;

/// <summary>One headless frame of 0.02 s (so one physics step a frame) of a scene of 2,000 objects: a body running
/// along z through boxes, some objects turning every frame, a looping animator. <see cref="Colliders"/> of the objects
/// carry box colliders spread along the body's line, which shows what the contacts cost. The steady case keeps the
/// body still between boxes, so no contact begins or ends: its allocations are the loop's own.</summary>
[MemoryDiagnoser]
[MedianColumn]
public class EngineFrameBenchmarks
{
    private const int Objects = 2000;
    private Runtime _runtime = null!;
    private Transform _body = null!;

    [Params(200, 20)]
    public int Colliders { get; set; }

    [Params(false, true)]
    public bool Steady { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        var log = new Log();
        _runtime = new Runtime(new RandomSource(1), new FileStorage(Path.Combine(Path.GetTempPath(), "formdash-bench")), log);
        _runtime.Scenes.Register(0, "bench", Build);
        _runtime.Start(0);
        // Warm up: starts, first contacts, cached world boxes.
        for (var i = 0; i < 200; i++) Frame();
    }

    private IEnumerable<float> Build(Scene scene)
    {
        var track = scene.Create("track");
        var every = Objects / Colliders;
        for (var i = 0; i < Objects; i++)
        {
            var o = scene.Create("piece " + i, track.Transform);
            o.Transform.LocalPosition = new Vector3((i % 5) - 2, 0, i * 0.25f);
            o.Transform.LocalScale = new Vector3(0.4f);
            o.AddComponent(new ShapeRenderer { Color = Color.White });
            if (i % every == 0)
            {
                // On the body's line, half triggers (pickups, gates), half solid (obstacles).
                o.Transform.LocalPosition = new Vector3(0, 0, i * 0.25f);
                o.AddComponent(new BoxCollider { IsTrigger = i % (2 * every) == 0 });
            }
            if (i % 10 == 1) o.AddComponent<Spin>();
        }
        var body = scene.Create("body");
        body.Tag = "Player";
        body.AddComponent<Rigidbody>();
        body.AddChild("form").AddComponent(new BoxCollider { Size = new Vector3(0.5f) });
        body.AddComponent(new Runner { Steady = Steady, Length = Objects * 0.25f });
        var clip = new AnimationClip("pulse", 1f, loop: true).Curve("", AnimatedProperty.ScaleY, (0, 1), (0.5f, 1.2f), (1, 1));
        body.AddComponent(new Animator { Controller = new AnimatorController("body").State("pulse", clip) });
        _body = body.Transform;
        yield return 1f;
    }

    [Benchmark]
    public void Frame() => _runtime.Frame(0.02f);

    private sealed class Spin : Component, IUpdate
    {
        private float _angle;

        public void Update()
        {
            _angle += Time.DeltaTime;
            Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, _angle);
        }
    }

    private sealed class Runner : Component, IFixedUpdate, ITriggerEnter, ICollisionEnter, ICollisionExit
    {
        public bool Steady;
        public float Length;
        public int Contacts;

        public void FixedUpdate()
        {
            if (Steady) return;
            Transform.Translate(new Vector3(0, 0, 8f * Time.DeltaTime));
            if (Transform.Position.Z > Length) Transform.Position = Vector3.Zero;
        }

        public void OnTriggerEnter(BoxCollider other) => Contacts++;
        public void OnCollisionEnter(Collision collision) => Contacts++;
        public void OnCollisionExit(Collision collision) => Contacts++;
    }
}
