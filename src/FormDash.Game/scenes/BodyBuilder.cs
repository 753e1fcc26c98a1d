/*
 * Assembles the player's object and the camera that films it. Body calls Form once per form and
 * hands the three children back through its out array; Form takes its dimensions from
 * FormGeometry.Size for the collider and the main shape alike, so what is seen matches what
 * collides. Camera needs the body's transform as its target, so Body comes first.
 */
using System.Numerics;
using FormDash.Engine;

namespace FormDash.Game;

/// <summary>The body (tag "Player") with its three forms, and the camera that follows it. Each form is an object
/// with its own box collider and look; only the worn form is active, so only its collider meets the track.</summary>
internal static class BodyBuilder
{
    public static SceneObject Body(Scene scene, out SceneObject[] forms)
    {
        var body = scene.Create("Player");
        body.Tag = "Player";
        body.AddComponent(new Rigidbody());
        // The array order is pillar, cube, slab, and the two calls below rely on it: switching off
        // 0 and 2 leaves the cube worn at the start. The enum is written Game.Form because plain
        // Form names the method here.
        forms = [Form(body, Game.Form.Pillar), Form(body, Game.Form.Cube), Form(body, Game.Form.Slab)];
        forms[0].SetActive(false);
        forms[2].SetActive(false);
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

    private static SceneObject Form(SceneObject body, Form form)
    {
        var size = FormGeometry.Size(form);
        var obj = body.AddChild(form.ToString());
        // The centre is raised by half the height, so the box stands on the parent's y = 0: the
        // pillar, 2.6 high, is centred at 1.3.
        Looks.Collider(obj, new Vector3(0, size.Y / 2, 0), size);
        Looks.Shadow(obj, size.X * 1.5f + 0.2f, size.Z * 1.5f + 0.2f, strength: 0.42f);
        // The shapes hang under a child of their own, so moving or scaling it leaves the collider
        // and shadow as they are.
        var look = obj.AddChild("Look");
        var colour = Palette.OfForm(form);
        switch (form)
        {
            case Game.Form.Pillar:
                Looks.Shape(look, "Body", MeshShape.Cylinder, colour, new Vector3(0, size.Y / 2, 0), size);
                Looks.Shape(look, "Cap", MeshShape.Sphere, Color.Hex("FFB3B3"), new Vector3(0, size.Y, 0), new Vector3(size.X * 0.9f, 0.12f, size.X * 0.9f));
                break;
            case Game.Form.Cube:
                Looks.Box(look, "Body", colour, new Vector3(0, size.Y / 2, 0), size);
                // The extra 0.01 makes the band stand 0.005 proud of each side, so its faces don't
                // coincide with the cube's.
                Looks.Box(look, "Band", Color.Hex("A6F0E8"), new Vector3(0, size.Y * 0.25f, 0), new Vector3(size.X + 0.01f, 0.056f, size.Z + 0.01f));
                break;
            default:
                Looks.Box(look, "Body", colour, new Vector3(0, size.Y / 2, 0), size);
                Looks.Box(look, "Stripe", Color.Hex("CDB6FF"), new Vector3(0, size.Y * 0.92f, 0), new Vector3(size.X * 0.8f, 0.024f, size.Z * 0.6f));
                break;
        }
        return obj;
    }
}
