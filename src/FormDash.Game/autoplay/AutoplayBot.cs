using System.Numerics;
using FormDash.Engine;

namespace FormDash.Game;

/// <summary>A bot that plays through the real controls, as a player would: it taps Play in the menu and the start
/// panel in the game, swaps to the form the next gate lets through (reading the gate's <see cref="GateForm"/> and the
/// panels' <see cref="FormShape"/>), taps crates in its way, and on the lose panel continues when a continue is
/// offered and restarts otherwise. It reads only what the scene shows, never the run controller's state.</summary>
public sealed partial class AutoplayBot : Component, IUpdate
{
    /// <summary>Seconds between two looks at the track.</summary>
    private const float LookEvery = 0.05f;

    /// <summary>Seconds after a swap before the next one (the swap's first stage must end first).</summary>
    private const float SwapPause = 0.15f;

    /// <summary>Seconds the bot looks at the lose panel before it decides, so a continue offer can come in.</summary>
    private const float LosePause = 1.2f;

    /// <summary>A crate is tapped once it is this close ahead (world units).</summary>
    private const float CrateReach = 6.5f;

    /// <summary>No swap while the body is this close to a wall, so a bigger form never appears inside a wall the body
    /// is passing.</summary>
    private static readonly float WallClearance = GateForm.WallClearance;

    private readonly List<SceneObject> _found = new();
    private readonly List<FormShape> _panels = new();
    private bool _resolved;
    private SceneObject? _play, _player, _startPanel, _readyPanel, _losePanel, _resume, _restart;
    private float _nextLook, _nextPress, _nextSwap, _loseSince = -1;

    /// <summary>Adds a flawless bot to a scene that has just started.</summary>
    public static void Join(Scene scene) => scene.Create("Autoplay").AddComponent(new AutoplayBot());

    public void Update()
    {
        var scene = Scene;
        if (scene is null) return;
        var now = Time.TimeSinceStart;
        // At human pace the bot looks every frame: its own delays are the reaction and the animations.
        if (now < _nextLook && !_humanPaced) return;
        _nextLook = now + LookEvery;
        if (!_resolved) Resolve(scene);

        if (_play is not null)
        {
            // The game service may ask over the menu whether to sign in: the bot says yes, as a player who wants
            // the leaderboard would.
            if (SignInQuestion(scene) is { ActiveInHierarchy: true } question
                && question.Transform.Find("Card")?.Find("Sign in") is { } signIn)
            {
                Press(signIn.GameObject, now, 0.5f);
                return;
            }
            if (ClaimInMenu(scene, now)) return;
            PlayMenu(scene, now);
            return;
        }
        if (_player is null) return;
        ClaimResult(scene, now);

        if (ScreenState.StartOffered(_startPanel))
        {
            _loseSince = -1;
            Press(_startPanel!, now, 0.5f);
            return;
        }
        if (ScreenState.StartOffered(_readyPanel))
        {
            // The video continue has been watched: the run waits for the player to be ready.
            Press(_readyPanel!, now, 0.5f);
            return;
        }
        if (ScreenState.LoseShown(_losePanel))
        {
            if (_loseSince < 0)
            {
                _loseSince = now;
                ForgetChoice();
                CountLoss(scene);
            }
            if (now - _loseSince < LosePause) return;
            Press(ScreenState.ContinueOffered(_resume) ? _resume! : RestartOrCashIn(scene) ?? LeaveForMenu(scene) ?? _restart!, now, 0.6f);
            return;
        }
        _loseSince = -1;
        UseBoosters(scene, now);
        if (_humanPaced)
        {
            PlayAtHumanPace(scene, now);
            return;
        }
        ChooseForm(scene, now);
        BreakCrates(scene, now);
    }

    private void Resolve(Scene scene)
    {
        _resolved = true;
        _play = scene.Find("Play button");
        _player = scene.FindWithTag("Player");
        _startPanel = scene.Find("Start info panel");
        _readyPanel = scene.Find("Ready panel");
        _losePanel = scene.Find("Lose panel");
        _resume = scene.Find("Resume button");
        _restart = scene.Find("Restart button");
        var control = scene.Find("Control panel");
        control?.GetComponentsInChildren(_panels);
    }

    /// <summary>The game service's sign-in question when it shows: a canvas of its own at the top of the scene, so
    /// the look goes over the top-level objects only, not through the whole menu.</summary>
    private static SceneObject? SignInQuestion(Scene scene)
    {
        var roots = scene.Roots;
        for (var i = 0; i < roots.Count; i++)
            if (roots[i].Name == "Game service sign-in") return roots[i];
        return null;
    }

    /// <summary>The scene's one object named <paramref name="name"/>, kept in <paramref name="slot"/> once found so
    /// later looks need no walk of the scene; looked for again while missing or after it was destroyed.</summary>
    private static SceneObject? Kept(ref SceneObject? slot, Scene scene, string name)
    {
        if (slot is { IsDestroyed: false } kept && kept.Scene == scene) return kept;
        return slot = scene.Find(name);
    }

    private void Press(SceneObject control, float now, float pause)
    {
        if (now < _nextPress) return;
        _nextPress = now + pause;
        Runtime.Input.Tap(Ui.CentreOf(control));
    }

    private void ChooseForm(Scene scene, float now)
    {
        if (now < _nextSwap || _panels.Count != 3) return;
        var z = _player!.Transform.Position.Z;
        GateForm? next = null;
        var nextZ = float.PositiveInfinity;
        var nextFits = Form.Cube;
        Form? nextAlso = null;
        _found.Clear();
        scene.FindWithTag("Complete", _found);
        foreach (var gate in _found)
        {
            var form = gate.GetComponent<GateForm>();
            if (form?.Wall is null) continue;
            if (NearAWall(form, z)) return; // inside or at a wall: wait
            var passed = gate.GetComponent<Complete>() is { IsBreaked: true };
            if (!passed && form.WallAhead(z, out var wallZ, out var fits, out var frame) && wallZ < nextZ)
            {
                next = form;
                nextZ = wallZ;
                nextFits = fits;
                nextAlso = frame ? null : form.AlsoFits;
            }
        }
        if (next is null) return;

        var (left, middle) = LeftAndMiddle();
        var target = TargetFor(next, nextFits, nextZ, z, _player.GetComponent<MainGameScript>() is { Move: true }, now);
        // A gate that lets two forms through needs no swap from either (unless the choice was a wrong one).
        if (middle is null || middle.Form == target || (target == nextFits && middle.Form == nextAlso)) return;
        Runtime.Input.KeyPress(left!.Form == target ? Key.Left : Key.Right);
        _nextSwap = now + SwapPause;
    }

    /// <summary>True while the body is at one of the gate's walls (a frame or its own), where a swap could put a
    /// bigger form inside it.</summary>
    private static bool NearAWall(GateForm gate, float z)
    {
        if (MathF.Abs(gate.Wall!.Transform.Position.Z - z) < WallClearance) return true;
        foreach (var frame in gate.Frames)
            if (MathF.Abs(frame.Transform.Position.Z - z) < WallClearance) return true;
        return false;
    }

    /// <summary>The control panels at the left and in the middle, by where they stand on screen.</summary>
    private (FormShape? Left, FormShape? Middle) LeftAndMiddle()
    {
        FormShape? left = null, middle = null, right = null;
        foreach (var p in _panels)
        {
            var x = Ui.CentreOf(p.GameObject).X;
            if (left is null || x < Ui.CentreOf(left.GameObject).X) left = p;
            if (right is null || x > Ui.CentreOf(right.GameObject).X) right = p;
        }
        foreach (var p in _panels)
            if (p != left && p != right) middle = p;
        return (left, middle);
    }

    private void BreakCrates(Scene scene, float now)
    {
        if (scene.MainCamera is not { } camera) return;
        foreach (var crate in CratesAhead(scene))
        {
            if (crate.Min.Z - _player!.Transform.Position.Z > CrateReach) continue;
            if (TapAt(camera, crate.Centre, onlyInView: true)) return;
        }
    }

    /// <summary>A crate still whole that the body has not passed: its hit box and the crate it belongs to.</summary>
    internal readonly record struct CrateAhead(Breakable_obstacle? Crate, BoxCollider Collider, Vector3 Min, Vector3 Max)
    {
        public Vector3 Centre => (Min + Max) * 0.5f;
    }

    private readonly List<CrateAhead> _cratesAhead = new();

    /// <summary>The crates still whole whose far side is ahead of the body, in scene order (the bot's own list,
    /// refilled at each call).</summary>
    private List<CrateAhead> CratesAhead(Scene scene)
    {
        var z = _player!.Transform.Position.Z;
        _cratesAhead.Clear();
        _found.Clear();
        scene.FindWithTag("Breakable obstacle whole", _found);
        foreach (var whole in _found)
        {
            var collider = whole.GetComponent<BoxCollider>();
            if (collider is null || !collider.IsLive) continue;
            var (min, max) = collider.Bounds;
            if (max.Z < z) continue;
            _cratesAhead.Add(new CrateAhead(whole.Transform.Parent?.GameObject.GetComponent<Breakable_obstacle>(), collider, min, max));
        }
        return _cratesAhead;
    }

    /// <summary>Taps the screen where <paramref name="point"/> shows; with <paramref name="onlyInView"/> a point behind
    /// the camera is not tapped (false).</summary>
    private bool TapAt(Camera camera, Vector3 point, bool onlyInView)
    {
        // The world's view fills the canvas, whatever the window's shape.
        var canvas = Scene!.CanvasSize;
        var view = camera.WorldToViewportPoint(point, canvas.X / canvas.Y);
        if (onlyInView && view.Z <= 0) return false;
        Runtime.Input.Tap(new Vector2((view.X - 0.5f) * canvas.X, (view.Y - 0.5f) * canvas.Y));
        return true;
    }
}
