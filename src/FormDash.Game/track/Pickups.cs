using System.Numerics;
using FormDash.Engine;

namespace FormDash.Game;

/// <summary>The pickups and the things that stand on the lane, each built into a given object: as a template for
/// the spawn points and pickup rows, or straight into a track piece. A pickup's origin is its middle, placed
/// <see cref="Height"/> above the track, where every form's box reaches.</summary>
internal static class Pickups
{
    /// <summary>Height of a pickup's middle above the track.</summary>
    public const float Height = 0.24f;

    /// <summary>Height of a crate: every form strikes it.</summary>
    public const float CrateHeight = 0.72f;

    private static readonly Vector3 PickupBox = new(0.32f, 0.32f, 0.32f);

    /// <summary>A star: the collider's object carries the tag.</summary>
    public static SceneObject Star(SceneObject obj)
    {
        obj.Tag = "Star";
        Looks.Collider(obj, Vector3.Zero, PickupBox, trigger: true);
        var look = Spinning(obj);
        Looks.Shape(look, "Gem", MeshShape.Gem, Palette.Star, Vector3.Zero, new Vector3(0.22f, 0.22f, 0.09f), emission: 0.6f).Casting(0.26f, 0.2f, 0.26f);
        return obj;
    }

    public static SceneObject BigStar(SceneObject obj)
    {
        obj.Tag = "Big star";
        Looks.Collider(obj, Vector3.Zero, new Vector3(0.4f, 0.4f, 0.4f), trigger: true);
        var look = Spinning(obj);
        Looks.Shape(look, "Gem", MeshShape.Gem, Palette.BigStar, Vector3.Zero, new Vector3(0.34f, 0.34f, 0.12f), emission: 0.7f).Casting(0.38f, 0.3f, 0.28f);
        Looks.Shape(look, "Core", MeshShape.Gem, Palette.Star, Vector3.Zero, new Vector3(0.18f, 0.18f, 0.14f), emission: 0.9f);
        return obj;
    }

    /// <summary>A coin worth <paramref name="value"/> coins: the parent of its trigger carries the tag and the
    /// <see cref="Coin"/> component; a world text above it shows the value, drawn only for a coin worth more than
    /// one, so the lane is not strewn with 1s.</summary>
    public static SceneObject Coin(SceneObject obj, float value)
    {
        obj.Tag = "Coin";
        var trigger = obj.AddChild("Trigger");
        Looks.Collider(trigger, Vector3.Zero, PickupBox, trigger: true);
        var look = Spinning(obj);
        Looks.Shape(look, "Disc", MeshShape.Cylinder, Palette.Coin, Vector3.Zero, new Vector3(0.2f, 0.035f, 0.2f),
            emission: 0.35f, rotation: Looks.Turn(Vector3.UnitX, 90)).Casting(0.26f, 0.22f, 0.26f);
        var label = obj.AddChild("Value");
        label.Transform.LocalPosition = new Vector3(0, 0.26f, 0);
        var text = label.AddComponent(new WorldText { Text = DisplayText.Number(value), Size = 0.3f, Color = Color.Hex("FFF3B0"), Enabled = value > 1 });
        obj.AddComponent(new Coin { value = value, Text = text });
        return obj;
    }

    public static SceneObject SurpriseChest(SceneObject obj)
    {
        obj.Tag = "Surprise chest";
        var trigger = obj.AddChild("Trigger");
        Looks.Collider(trigger, Vector3.Zero, new Vector3(0.4f, 0.4f, 0.4f), trigger: true);
        var look = Spinning(obj, speed: 60f);
        Looks.Box(look, "Box", Palette.Chest, new Vector3(0, -0.04f, 0), new Vector3(0.32f, 0.2f, 0.22f)).Casting(0.46f, 0.36f, 0.3f);
        Looks.Box(look, "Lid", Color.Hex("8C4A14"), new Vector3(0, 0.09f, 0), new Vector3(0.34f, 0.07f, 0.24f));
        Looks.Box(look, "Band", Palette.ChestBand, new Vector3(0, 0.01f, 0), new Vector3(0.06f, 0.29f, 0.25f), emission: 0.5f);
        Looks.Shape(look, "Sparkle", MeshShape.Gem, Palette.Star, new Vector3(0, 0.22f, 0), new Vector3(0.08f, 0.08f, 0.04f), emission: 0.8f);
        return obj;
    }

    /// <summary>A control freezer: touching it freezes the form controls for a few seconds.</summary>
    public static SceneObject Freezer(SceneObject obj)
    {
        obj.Tag = "Control freezer";
        var trigger = obj.AddChild("Trigger");
        Looks.Collider(trigger, Vector3.Zero, PickupBox, trigger: true);
        var look = Spinning(obj, speed: 90f);
        Looks.Shape(look, "Crystal", MeshShape.Gem, Palette.Ice, Vector3.Zero, new Vector3(0.2f, 0.32f, 0.2f), emission: 0.5f).Casting(0.34f, 0.34f, 0.26f);
        Looks.Box(look, "Bar", Color.Hex("DFF6FF"), Vector3.Zero, new Vector3(0.3f, 0.04f, 0.04f), emission: 0.6f);
        Looks.Box(look, "Bar 2", Color.Hex("DFF6FF"), Vector3.Zero, new Vector3(0.04f, 0.04f, 0.3f), emission: 0.6f);
        return obj;
    }

    /// <summary>A crystal standing on the lane holding a pickup that cannot be taken until the crystal breaks.
    /// The body runs through it; touching it is what the crystal breaker needs.</summary>
    /// <remarks><paramref name="ground"/> is the track's height in the object's own space.</remarks>
    public static SceneObject Crystal(SceneObject obj, Func<SceneObject, SceneObject> held, float ground = 0f)
    {
        var whole = obj.AddChild("Whole");
        whole.Transform.LocalPosition = new Vector3(0, ground, 0);
        Looks.Collider(whole, new Vector3(0, 0.3f, 0), new Vector3(0.44f, 0.6f, 0.4f));
        Looks.Shape(whole, "Gem", MeshShape.Gem, Palette.Crystal.WithAlpha(0.55f), new Vector3(0, 0.32f, 0), new Vector3(0.44f, 0.6f, 0.44f), emission: 0.3f)
            .Casting(0.62f, 0.56f, 0.5f);
        var broken = obj.AddChild("Breaked");
        broken.Transform.LocalPosition = new Vector3(0, ground, 0);
        for (var i = 0; i < 5; i++)
        {
            var a = i * 72f * MathF.PI / 180f;
            Looks.Shape(broken, "Shard " + i, MeshShape.Gem, Palette.Crystal, new Vector3(MathF.Cos(a) * 0.32f, 0.05f, MathF.Sin(a) * 0.32f),
                new Vector3(0.1f, 0.09f, 0.1f), emission: 0.3f);
        }
        broken.SetActive(false);
        var inside = held(obj.AddChild("Held"));
        inside.Transform.LocalPosition = new Vector3(0, ground + Height, 0);
        var colliders = new List<BoxCollider>();
        inside.GetComponentsInChildren(colliders);
        foreach (var c in colliders) c.Enabled = false;
        obj.AddComponent(new Crystal { Content = [inside], Whole = whole, Breaked = broken });
        return obj;
    }

    /// <summary>A crate across the lane that every form strikes unless the player taps it to pieces first: two
    /// wooden crates side by side, each of planks in a darker frame with a brace across its face, the left one
    /// cracked, so it reads as something that breaks. <paramref name="tapMark"/> adds a pulsing ring on its face,
    /// for the first crate a player meets.</summary>
    public static SceneObject Crate(SceneObject obj, bool tapMark = false)
    {
        const float w = 1.36f, h = CrateHeight, d = TrackPiece.CrateDepth;
        // An obstacle as a gate's blocks are, so the clearing boosters clear it: its first collider is the whole crate's.
        obj.Tag = "Obstacle";
        var whole = obj.AddChild("Whole");
        whole.Tag = "Breakable obstacle whole";
        Looks.Collider(whole, new Vector3(0, h / 2, 0), new Vector3(w, h, d));
        var faded = new List<string>();
        SceneObject Part(string name, Color color, Vector3 at, Vector3 size, float turn = 0)
        {
            faded.Add("Whole/" + name);
            return Looks.Shape(whole, name, MeshShape.Cube, color, at, size, rotation: turn == 0 ? null : Looks.Turn(Vector3.UnitZ, turn));
        }
        var front = -d / 2 - 0.012f;
        var half = w / 2 - 0.02f;
        for (var i = 0; i < 2; i++)
        {
            var x = (i == 0 ? -1 : 1) * w / 4;
            Part("Box " + i, Palette.Crate, new Vector3(x, h / 2, 0), new Vector3(half, h - 0.02f, d));
            // The brace: a board from corner to corner of the crate's face.
            Part("Brace " + i, Palette.CrateBand, new Vector3(x, h / 2, front), new Vector3(0.08f, MathF.Sqrt(half * half + h * h) - 0.12f, 0.02f),
                turn: (i == 0 ? -1 : 1) * MathF.Atan2(half, h) * 180f / MathF.PI);
        }
        // The frame: boards along the top and the foot of both crates, and posts at their sides and between them.
        Part("Band top", Palette.CrateBand, new Vector3(0, h - 0.045f, front), new Vector3(w + 0.02f, 0.09f, 0.03f));
        // The foot's board runs across both crates' middle, so it casts their shadow.
        Part("Band low", Palette.CrateBand, new Vector3(0, 0.045f, front), new Vector3(w + 0.02f, 0.09f, 0.03f)).Casting(w + 0.4f, d + 0.6f, 0.4f);
        foreach (var (name, x) in new[] { ("Post left", -w / 2 + 0.04f), ("Post middle", 0f), ("Post right", w / 2 - 0.04f) })
            Part(name, Palette.CrateBand, new Vector3(x, h / 2, front), new Vector3(0.08f, h, 0.03f));
        // Seams between the planks, on the face and across the top.
        Part("Seam", Palette.CrateSeam, new Vector3(0, h / 2, front + 0.006f), new Vector3(w - 0.1f, 0.025f, 0.01f));
        Part("Top seam", Palette.CrateSeam, new Vector3(0, h + 0.002f, 0), new Vector3(w - 0.06f, 0.01f, 0.03f));
        // A crack zigzagging down the left crate's face, above its brace.
        Part("Crack 1", Palette.CrateSeam, new Vector3(-0.47f, h * 0.83f, front - 0.006f), new Vector3(0.03f, 0.14f, 0.01f), turn: -25);
        Part("Crack 2", Palette.CrateSeam, new Vector3(-0.47f, h * 0.66f, front - 0.006f), new Vector3(0.03f, 0.14f, 0.01f), turn: 30);
        Part("Crack 3", Palette.CrateSeam, new Vector3(-0.5f, h * 0.5f, front - 0.006f), new Vector3(0.03f, 0.11f, 0.01f), turn: -20);
        if (tapMark)
        {
            // A ring on the right crate's face, pulsing, where a tap breaks it.
            var mark = whole.AddChild("Tap mark");
            mark.Transform.LocalPosition = new Vector3(w / 4, h / 2, front - 0.03f);
            Looks.Shape(mark, "Ring", MeshShape.Cylinder, Color.Hex("FFFFFF"), Vector3.Zero, new Vector3(0.34f, 0.01f, 0.34f),
                emission: 0.9f, rotation: Looks.Turn(Vector3.UnitX, 90));
            Looks.Shape(mark, "Hole", MeshShape.Cylinder, Palette.Crate, new Vector3(0, 0, -0.006f), new Vector3(0.22f, 0.01f, 0.22f),
                emission: 0.2f, rotation: Looks.Turn(Vector3.UnitX, 90));
            Looks.Shape(mark, "Dot", MeshShape.Cylinder, Color.Hex("FFFFFF"), new Vector3(0, 0, -0.012f), new Vector3(0.09f, 0.01f, 0.09f),
                emission: 0.9f, rotation: Looks.Turn(Vector3.UnitX, 90));
            mark.AddComponent(new Animator { Controller = TapMarkPulse });
            faded.AddRange(["Whole/Tap mark/Ring", "Whole/Tap mark/Hole", "Whole/Tap mark/Dot"]);
        }
        obj.AddComponent(new Animator { Controller = BoosterAnimations.Obstacle("Crate", faded.ToArray()), Enabled = false });

        var broken = obj.AddChild("Breaked");
        for (var i = 0; i < 6; i++)
        {
            var side = i % 2 == 0 ? -1f : 1f;
            Looks.Shape(broken, "Plank " + i, MeshShape.Cube, i % 3 == 0 ? Palette.CrateBand : Palette.Crate,
                new Vector3(side * (0.76f + 0.06f * i), 0.04f + 0.02f * i, -0.24f + 0.12f * i), new Vector3(0.36f, 0.06f, 0.12f),
                rotation: Looks.Turn(Vector3.UnitY, side * (12 + 9 * i)));
        }
        broken.SetActive(false);
        obj.AddComponent(new Breakable_obstacle { Whole = whole, Breaked = broken });
        return obj;
    }

    /// <summary>The tap mark's pulse: it swells and settles, over and over.</summary>
    private static readonly AnimatorController TapMarkPulse = new AnimatorController("Tap mark")
        .State("Pulse", new AnimationClip("Pulse", 0.9f, loop: true)
            .Curve("", AnimatedProperty.Scale, (0, 0.85f), (0.3f, 1.25f), (0.9f, 0.85f)));

    /// <summary>A spawn point's "nothing this time".</summary>
    public static SceneObject Empty(SceneObject obj) => obj;

    private static SceneObject Spinning(SceneObject obj, float speed = 120f)
    {
        var look = obj.AddChild("Look");
        look.AddComponent(new Spin { Speed = speed });
        return look;
    }
}
