/*
 * Builds the menu in steps and wires its widgets to a MenuStandIn controller. The controller is
 * made first because the Play button needs its Play method; the labels, fade and progress bar are
 * handed to it as they are created. Labels start with built-in English texts, which the
 * controller's Start replaces from the save and language. Play then triggers the fade's animator
 * while the game scene loads.
 */
using FormDash.Engine;

namespace FormDash.Game;

/// <summary>Scene 0 until the full menu arrives: the title, the totals and a Play button that starts a run.</summary>
public static class MenuScene
{
    /// <summary>
    /// MenuStandIn.Start reloads the menu with a literal 0 after a first launch, so this number
    /// can't change alone.
    /// </summary>
    public const int Index = 0;
    public const string Name = "Menu";

    /// <summary>
    /// An iterator: nothing is built until the caller enumerates it, and each yield hands control
    /// back between steps with a rising figure that ends at 1.
    /// </summary>
    public static IEnumerable<float> Build(Scene scene)
    {
        var runtime = scene.Runtime;
        scene.Background = Color.Hex("1E2433");
        var menu = scene.Create("Menu");
        var controller = menu.AddComponent(new MenuStandIn
        {
            sl = menu.AddComponent(new SaveLoad(runtime.Random, runtime.Storage, runtime.Log, runtime.Device)),
            language = menu.AddComponent(new Languages { Lang = Languages.Packaged() }),
        });
        yield return 0.3f;

        var canvas = Ui.Canvas(scene, "Canvas", sortOrder: 0);
        Ui.Panel(canvas, "Backdrop", 0, 0, Canvas.Width, Canvas.Height, Palette.Sky, ImageShape.Rectangle);
        Ui.Label(canvas, "Title", 0, 520, 980, 220, "FormDash", 170, Ui.Paper, bold: true, outline: true);
        controller.Menu_subtitle = Ui.Label(canvas, "Tagline", 0, 380, 900, 80, BuiltInTexts.Menu_subtitle, 52, Ui.Ink, bold: true);
        var forms = Ui.Element(canvas, "Forms", 0, 120, 900, 300);
        foreach (var (form, x) in new[] { (Form.Pillar, -260f), (Form.Cube, 0f), (Form.Slab, 260f) })
        {
            var size = FormGeometry.Size(form) * 90f;
            // Adding half the height puts each figure's lower edge at -120: at 90 units per world
            // unit the pillar is 234 high and centred at -3, the cube 144 high and centred at -48.
            Ui.Panel(forms, form.ToString(), x, -120 + size.Y / 2, size.X, size.Y, Palette.OfForm(form), radius: form == Form.Pillar ? size.X / 2 : 16);
        }
        controller.Totals = Ui.Label(canvas, "Totals", 0, -150, 900, 160, "", 54, Ui.Ink, bold: true);
        var play = Ui.Button(canvas, "Play button", 0, -420, 560, 200, Ui.Good, MenuStandIn.PlayLabel(BuiltInTexts.Play_button), 84, controller.Play);
        controller.Play_button = Ui.LabelOf(play);
        controller.Menu_keys_hint = Ui.Label(canvas, "Keys", 0, -600, 900, 70, BuiltInTexts.Menu_keys_hint, 38, Color.Hex("3B4660"));
        scene.Keys.Bind(Key.Space, play);
        scene.Keys.Bind(Key.Enter, play);
        yield return 0.7f;

        var cover = Ui.Canvas(scene, "Cover canvas", sortOrder: 100);
        var fade = Ui.Panel(cover, "Transition", 0, 0, Canvas.Width, Canvas.Height, Color.Hex("1E2433"), ImageShape.Rectangle, blocksTouches: true).GameObject;
        // The cover starts transparent; Play's "Show" trigger sets its animator going.
        fade.AddComponent(new CanvasGroup { Alpha = 0 });
        Ui.Panel(fade, "Progress background", 0, -300, 600, 24, Color.Hex("3B4660"), radius: 12);
        var bar = Ui.Panel(fade, "Progress", 0, -300, 600, 24, Ui.Gold, radius: 12);
        bar.FillMethod = FillMethod.Horizontal;
        // The bar starts empty, and the controller's Update sets it to load progress / 0.9, so a
        // progress of 0.45 shows it half full.
        bar.FillAmount = 0;
        fade.AddComponent(new Animator { Controller = GameAnimations.MenuTransition() });
        fade.AddComponent(new For_animator { MM = controller });
        controller.Transition = fade;
        controller.ProgressBar = bar;
        yield return 1f;
    }
}
