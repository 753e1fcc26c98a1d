using System.Numerics;
using FormDash.Engine;

namespace FormDash.Game;

// The track stream: pieces laid end to end along z, drawn from the run's pool, with a pickup row at speed.
public partial class MainGameScript
{
    /// <summary>From this speed on a new piece gets a row of coins.</summary>
    public const float CoinRowSpeed = 5.5f;

    /// <summary>From this speed on a new piece gets a row of big stars instead.</summary>
    public const float BigStarRowSpeed = 8.5f;

    private readonly List<SceneObject> _gates = new();

    /// <summary>The first-run lesson: while it runs, a run starts on its pieces instead of the first piece and the
    /// pool's draws.</summary>
    public FirstRunLesson? Lesson;

    /// <summary>Places the first piece at the world origin.</summary>
    public void AddFirstTrack()
    {
        var first = Instantiate(Lesson?.FirstPiece() ?? FirstTrack, Vector3.Zero, Quaternion.Identity);
        Tracks.Add(first);
        SeedSpawns(first);
    }

    /// <summary>Places a piece drawn from the pool right after the newest one and, at speed, a row of three coins
    /// or big stars at its gate.</summary>
    public void AddTrack()
    {
        if (Tracks.Count == 0 || TracksToInstantiation.Count == 0) return;
        var newest = Tracks[^1];
        var surface = newest.Transform.Find("Surface");
        var template = Lesson?.TakePiece() ?? DrawTemplate();
        var templateSurface = template.Transform.Find("Surface");
        if (surface is null || templateSurface is null)
        {
            Runtime.Log.Warning(GameLogSource.Run, $"Track piece '{(surface is null ? newest : template).Name}' has no Surface; no piece laid");
            return;
        }

        var z = surface.LocalScale.Z * 0.5f + surface.Position.Z + templateSurface.LocalScale.Z * 0.5f;
        var piece = Instantiate(template, new Vector3(0, 0, z), Quaternion.Identity);
        Tracks.Add(piece);
        SeedSpawns(piece);

        var pickup = Speed >= BigStarRowSpeed ? BigStar : Speed >= CoinRowSpeed ? Coin : null;
        if (pickup is null) return;

        _gates.Clear();
        Scene!.FindWithTag("Complete", _gates);
        var gate = FirstBelow(_gates, piece.Transform);
        if (gate is null) return;
        var at = gate.Transform.Position;
        var rotation = pickup.Transform.Rotation;
        Instantiate(pickup, new Vector3(at.X - 0.25f, at.Y, at.Z), rotation, piece.Transform);
        Instantiate(pickup, at, rotation, piece.Transform);
        Instantiate(pickup, new Vector3(at.X + 0.25f, at.Y, at.Z), rotation, piece.Transform);
    }

    /// <summary>The objects of <paramref name="objects"/> whose chain of parents reaches <paramref name="parent"/>,
    /// in their order; <paramref name="parent"/> itself is not among them.</summary>
    public List<SceneObject> GetDescendants(IReadOnlyList<SceneObject> objects, Transform parent)
    {
        var below = new List<SceneObject>();
        for (var i = 0; i < objects.Count; i++)
            if (IsBelow(objects[i], parent)) below.Add(objects[i]);
        return below;
    }

    private static SceneObject? FirstBelow(List<SceneObject> objects, Transform parent)
    {
        for (var i = 0; i < objects.Count; i++)
            if (IsBelow(objects[i], parent)) return objects[i];
        return null;
    }

    private static bool IsBelow(SceneObject obj, Transform parent)
    {
        var t = obj.Transform;
        while (t.Parent is not null && t.Parent != parent) t = t.Parent;
        return t.Parent == parent;
    }
}
