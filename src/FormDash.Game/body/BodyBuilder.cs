using System.Numerics;
using FormDash.Engine;

namespace FormDash.Game;

/// <summary>The body (tag "Player") with its three forms, and the camera that follows it. Each form is an object
/// with its own box collider, shadow and look; only the worn form is active, so only its collider meets the track.</summary>
internal static class BodyBuilder
{
    public static SceneObject Body(Scene scene, out SceneObject[] forms)
    {
        var body = scene.Create("Player");
        body.Tag = "Player";
        body.AddComponent(new Rigidbody());
        forms = Forms(body, colliders: true);
        body.AddComponent(new Animator { Controller = GameAnimations.Body() });
        return body;
    }

    /// <summary>The three forms under <paramref name="body"/>, the cube worn, with the character that brings them to
    /// life (<see cref="BodyCharacter"/>); the colliders only for a body that meets the track.</summary>
    public static SceneObject[] Forms(SceneObject body, bool colliders)
    {
        SceneObject[] forms = [Form(body, Game.Form.Pillar, colliders), Form(body, Game.Form.Cube, colliders), Form(body, Game.Form.Slab, colliders)];
        forms[0].SetActive(false);
        forms[2].SetActive(false);
        BodyCharacter.Build(body, forms);
        return forms;
    }

    /// <summary>A body that only shows: the forms' looks and character, no collider, no tag, no physics.</summary>
    public static SceneObject Figure(Scene scene, string name, out SceneObject[] forms)
    {
        var body = scene.Create(name);
        forms = Forms(body, colliders: false);
        body.AddComponent(new Animator { Controller = GameAnimations.Body() });
        return body;
    }

    public static SceneObject Camera(Scene scene, Transform target, MainGameScript? run = null)
    {
        var camera = scene.Create("Main Camera");
        camera.AddComponent(new Camera { FieldOfView = CameraFollow.BaseFieldOfView, Near = 0.05f, Far = 110f });
        camera.AddComponent(new CameraFollow { Target = target, Run = run });
        return camera;
    }

    /// <summary>A form: its collider, and its look ("Look", which the run's animation bobs) holding the
    /// pose ("Pose", which the character squashes, hops and turns) with the shapes and the eyes.</summary>
    private static SceneObject Form(SceneObject body, Form form, bool collider)
    {
        var size = FormGeometry.Size(form);
        var obj = body.AddChild(form.ToString());
        if (collider) Looks.Collider(obj, new Vector3(0, size.Y / 2, 0), size);
        var pose = obj.AddChild("Look").AddChild("Pose");
        var colour = Palette.OfForm(form);
        switch (form)
        {
            case Game.Form.Pillar:
                Looks.Shape(pose, "Body", MeshShape.Cylinder, colour, new Vector3(0, size.Y / 2, 0), size).Casting(size.X * 1.5f + 0.2f, size.Z * 1.5f + 0.2f, 0.42f);
                Looks.Shape(pose, "Cap", MeshShape.Sphere, Color.Hex("FFB3B3"), new Vector3(0, size.Y, 0), new Vector3(size.X * 0.9f, 0.12f, size.X * 0.9f));
                break;
            case Game.Form.Cube:
                Looks.Box(pose, "Body", colour, new Vector3(0, size.Y / 2, 0), size).Casting(size.X * 1.5f + 0.2f, size.Z * 1.5f + 0.2f, 0.42f);
                Looks.Box(pose, "Band", Color.Hex("A6F0E8"), new Vector3(0, size.Y * 0.25f, 0), new Vector3(size.X + 0.01f, 0.056f, size.Z + 0.01f));
                break;
            default:
                Looks.Box(pose, "Body", colour, new Vector3(0, size.Y / 2, 0), size).Casting(size.X * 1.5f + 0.2f, size.Z * 1.5f + 0.2f, 0.42f);
                Looks.Box(pose, "Stripe", Color.Hex("CDB6FF"), new Vector3(0, size.Y * 0.92f, 0), new Vector3(size.X * 0.8f, 0.024f, size.Z * 0.6f));
                break;
        }
        Eyes(pose, form);
        return obj;
    }

    /// <summary>The face, on the back of the form, the side the chase camera sees: two eyes whose pupils look at the
    /// player, a brow over each and a mouth of three strokes (the character bends them into its expressions). Every
    /// part lies flat on the form's back, so the form keeps its silhouette from every side.</summary>
    private static void Eyes(SceneObject pose, Form form)
    {
        var size = FormGeometry.Size(form);
        var (radius, apart, y, mouthY, mouthWidth, browY) = form switch
        {
            Game.Form.Pillar => (0.05f, 0.066f, 0.84f, 0.7f, 0.1f, 0.93f),
            Game.Form.Cube => (0.085f, 0.15f, 0.43f, 0.24f, 0.2f, 0.555f),
            _ => (0.06f, 0.2f, 0.165f, 0.065f, 0.15f, 0.25f),
        };
        var dark = Color.Hex("1E2433");
        foreach (var (name, side) in new[] { ("Eye left", -1f), ("Eye right", 1f) })
        {
            var x = side * apart;
            var back = Back(form, x);
            var eye = Looks.Shape(pose, name, MeshShape.Sphere, Color.Hex("FFFFFF"), new Vector3(x, y, back - BodyCharacter.FaceDepth / 2),
                new Vector3(radius * 2, radius * 2, BodyCharacter.FaceDepth), emission: 0.25f);
            Looks.Shape(eye, "Pupil", MeshShape.Sphere, dark, BodyCharacter.PupilAtPlayer, new Vector3(0.5f, 0.5f, 0.6f));
            Looks.Box(pose, name.Replace("Eye", "Brow"), dark, new Vector3(x, browY, back - BodyCharacter.FaceDepth / 2),
                new Vector3(radius * 1.7f, 0.022f, BodyCharacter.FaceDepth * 0.8f));
        }
        var mouthBack = Back(form, 0);
        var mouth = pose.AddChild("Mouth");
        mouth.Transform.LocalPosition = new Vector3(0, mouthY, mouthBack - BodyCharacter.FaceDepth / 2);
        Looks.Shape(mouth, "Middle", MeshShape.Sphere, dark, Vector3.Zero, new Vector3(mouthWidth * 0.5f, 0.026f, BodyCharacter.FaceDepth * 0.8f));
        Looks.Box(mouth, "Left", dark, new Vector3(-mouthWidth * 0.34f, 0, 0), new Vector3(mouthWidth * 0.34f, 0.022f, BodyCharacter.FaceDepth * 0.8f));
        Looks.Box(mouth, "Right", dark, new Vector3(mouthWidth * 0.34f, 0, 0), new Vector3(mouthWidth * 0.34f, 0.022f, BodyCharacter.FaceDepth * 0.8f));
    }

    /// <summary>The height of the middle of the form's face (between its eyes and its mouth), and where its back lies.</summary>
    public static float FaceHeight(Form form) => form switch
    {
        Game.Form.Pillar => 0.78f,
        Game.Form.Cube => 0.34f,
        _ => 0.12f,
    };

    public static float FaceBack(Form form) => Back(form, 0);

    /// <summary>Where the form's back lies at <paramref name="x"/> across it (the pillar's back is round).</summary>
    private static float Back(Form form, float x)
    {
        var size = FormGeometry.Size(form);
        if (form != Game.Form.Pillar) return -size.Z / 2;
        var r = size.X / 2;
        return -MathF.Sqrt(MathF.Max(r * r - x * x, 0));
    }
}
