using FormDash.Engine;

namespace FormDash.Game;

/// <summary>The templates the spawn points and the pickup rows copy, made once per build of the game scene.</summary>
internal sealed class PickupTemplates
{
    public PickupTemplates()
    {
        Star = Pickups.Star(Scene.CreateTemplate("Star"));
        BigStar = Pickups.BigStar(Scene.CreateTemplate("Big star"));
        Coin = Pickups.Coin(Scene.CreateTemplate("Coin"), 1);
        BigCoin = Pickups.Coin(Scene.CreateTemplate("Coin 5"), 5);
        Chest = Pickups.SurpriseChest(Scene.CreateTemplate("Surprise chest"));
        Freezer = Pickups.Freezer(Scene.CreateTemplate("Control freezer"));
        Crystal = Scene.CreateTemplate("Crystal");
        // Spawn points place their content at pickup height; the crystal stands on the track below.
        Pickups.Crystal(Crystal, Pickups.BigStar, ground: -Pickups.Height);
        Nothing = Scene.CreateTemplate("Nothing");
    }

    public SceneObject Star { get; }
    public SceneObject BigStar { get; }

    /// <summary>The coin of the pickup rows, worth 1.</summary>
    public SceneObject Coin { get; }

    public SceneObject BigCoin { get; }
    public SceneObject Chest { get; }
    public SceneObject Freezer { get; }
    public SceneObject Crystal { get; }

    /// <summary>An empty object: a spawn point's chance of placing nothing.</summary>
    public SceneObject Nothing { get; }
}
