using System.Numerics;
using FormDash.Engine;

namespace FormDash.Game.Tests;

/// <summary>Helpers for the booster tests on the real game scene: the owned products as the menu leaves them (type,
/// effect and button use of the shop's items), the booster buttons' state, the obstacles of a piece.</summary>
internal static class Boosters
{
    /// <summary>Every shop item owned 0 times except those listed, saved, and the row rebuilt.</summary>
    public static void Own(GameRun run, params (int Id, float Count)[] owned)
    {
        var sl = run.Store;
        var items = ShopItems.Catalogue();
        sl.data.Products = items.Select((item, i) => new Product(i, item.ItemType, 0, item.effect, item.button_use, sl)).ToArray();
        foreach (var (id, count) in owned) sl.Set(ref sl.data.Products[id].count, count);
        sl.Save(false);
        run.Mgs.UpdateButtons();
    }

    public static float Count(GameRun run, int id) => run.True(run.Store.data.Products[id].count);

    /// <summary>The true count of product <paramref name="id"/> in the file on disk.</summary>
    public static float SavedCount(GameRun run, int id)
    {
        var sl = Stores.Make(run.Folder);
        Assert.True(sl.Load());
        return sl.Get(sl.data.Products[id].count);
    }

    public static bool Showing(SceneObject button) => button.GetComponent<Animator>()!.GetBool("IsShowing");

    public static string Label(SceneObject button) => button.GetComponentInChildren<Text>()!.Value;

    /// <summary>Labels of the shown buttons, "-" for a hidden one.</summary>
    public static string[] Row(GameRun run, int positions) =>
        run.Mgs.Buttons.Take(positions).Select(b => Showing(b) ? Label(b) : "-").ToArray();

    /// <summary>The objects tagged "Obstacle" below <paramref name="piece"/>.</summary>
    public static List<SceneObject> Obstacles(SceneObject piece)
    {
        var found = new List<SceneObject>();
        void Walk(Transform t)
        {
            foreach (var child in t.Children)
            {
                if (child.GameObject.CompareTag("Obstacle")) found.Add(child.GameObject);
                Walk(child);
            }
        }
        Walk(piece.Transform);
        return found;
    }

    public static bool Cleared(SceneObject obstacle) => obstacle.GetComponentInChildren<BoxCollider>() is { Enabled: false };

    /// <summary>A live crystal copied from the scene's crystal template, in the run's crystal list.</summary>
    public static SceneObject Crystal(GameRun run, float z)
    {
        var template = new PickupTemplates().Crystal;
        var crystal = run.Scene.Instantiate(template, new Vector3(20, 0, z), Quaternion.Identity, run.Mgs.Tracks[0].Transform);
        run.Mgs.Crystals.Add(crystal);
        return crystal;
    }

    /// <summary>The form that fits the gate of <paramref name="piece"/>.</summary>
    public static Form Fits(SceneObject piece) => piece.GetComponentInChildren<GateForm>()!.Fits;
}
