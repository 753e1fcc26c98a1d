/*
 * Runs the whole engine loop once, from scene loading to physics and animation, with a Recorder on
 * a moving body. The scene is registered as an iterator, Runtime.Start loads it, and repeated
 * Frame calls carry the body through a trigger and a wall while an animation plays. The Recorder's
 * list of calls is then checked for order and for single reports.
 */
using System.Numerics;
using FormDash.Engine;

namespace FormDash.Engine.Tests;

public class LoopSmokeTests
{
    private sealed class Recorder : Component, IStart, IUpdate, IFixedUpdate, ITriggerEnter, ICollisionEnter, ICollisionExit, IAnimationEventReceiver
    {
        public List<string> Calls = new();
        public void Start() => Calls.Add("start");
        public void Update() => Calls.Add("update");
        /// <summary>
        /// Moves 0.1 along Z per fixed step, whatever the step's length. With a half depth of 0.25,
        /// the body meets the gate (near face 0.9) past Z 0.65 and overlaps the wall (1.9 to 2.1)
        /// between 1.65 and 2.35.
        /// </summary>
        public void FixedUpdate() { Calls.Add("fixed"); Transform.Translate(new Vector3(0, 0, 0.1f)); }
        public void OnTriggerEnter(BoxCollider other) => Calls.Add("trigger:" + other.GameObject.Name);
        public void OnCollisionEnter(Collision c) => Calls.Add("begin:" + c.GameObject.Name);
        public void OnCollisionExit(Collision c) => Calls.Add("end:" + c.GameObject.Name);
        public bool OnAnimationEvent(string name) { Calls.Add("event:" + name); return true; }
    }

    [Fact]
    public void A_body_moving_through_a_trigger_and_a_wall_reports_each_contact_once()
    {
        var runtime = new Runtime(new RandomSource(1), new FileStorage(Path.GetTempPath()));
        Recorder? rec = null;
        runtime.Scenes.Register(0, "test", Build);
        // An iterator's body does not run when it is called, only when it is stepped through, so
        // rec stays null until the runtime has loaded the scene.
        IEnumerable<float> Build(Scene s)
        {
            var body = s.Create("body");
            body.AddComponent<Rigidbody>();
            body.AddComponent(new BoxCollider { Size = new Vector3(0.5f) });
            rec = body.AddComponent<Recorder>();
            var gate = s.Create("gate");
            gate.Transform.LocalPosition = new Vector3(0, 0, 1);
            gate.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(1, 1, 0.2f) });
            var wall = s.Create("wall");
            wall.Transform.LocalPosition = new Vector3(0, 0, 2);
            wall.AddComponent(new BoxCollider { Size = new Vector3(1, 1, 0.2f) });
            var anim = body.AddComponent(new Animator
            {
                Controller = new AnimatorController("c").State("idle")
                    .State("go", new AnimationClip("go", 0.1f).Curve("", AnimatedProperty.ScaleX, (0, 1), (0.1f, 2)).Event(0.05f, "Half"))
                    .OnTrigger("Go", "go"),
            });
            // Set while the scene is being built, so the request has to last until the animator
            // first runs.
            anim.SetTrigger("Go");
            yield return 1f;
        }
        runtime.Start(0);
        // About 3.3 seconds of game time, far more than the 0.1 second clip needs and enough for
        // the body to come out behind the wall.
        for (var i = 0; i < 200; i++) runtime.Frame(1 / 60f);
        Assert.NotNull(rec);
        Assert.Equal("start", rec!.Calls[0]);
        Assert.Single(rec.Calls, "trigger:gate");
        Assert.Single(rec.Calls, "begin:wall");
        Assert.Single(rec.Calls, "end:wall");
        Assert.Single(rec.Calls, "event:Half");
        Assert.True(rec.Calls.IndexOf("trigger:gate") < rec.Calls.IndexOf("begin:wall"));
        // The last key of the curve must stay in force after the clip has ended.
        Assert.Equal(2f, rec.Transform.LocalScale.X);
    }
}
