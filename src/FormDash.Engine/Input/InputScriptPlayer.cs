using System.Numerics;

namespace FormDash.Engine;

/// <summary>Feeds an <see cref="InputScript"/> into a runtime's input queue, so its events take the path a real
/// key or click takes. The host calls <see cref="Feed"/> before every frame.</summary>
public sealed class InputScriptPlayer
{
    private readonly InputScript _script;
    private int _next;

    public InputScriptPlayer(InputScript script) => _script = script;

    /// <summary>Every entry has been fed.</summary>
    public bool Done => _next >= _script.Entries.Count;

    /// <summary>Queues the entries due before the frame about to run (frames run so far: the runtime's frame count).</summary>
    public void Feed(Runtime runtime)
    {
        var frame = (long)runtime.Time.FrameCount;
        var entries = _script.Entries;
        while (_next < entries.Count && entries[_next].Frame <= frame)
        {
            var e = entries[_next++];
            switch (e.Action)
            {
                case InputScriptAction.Event:
                    runtime.Input.Enqueue(e.Event);
                    break;
                case InputScriptAction.Tap:
                    runtime.Input.Tap(e.Event.Point);
                    break;
                case InputScriptAction.TapNamed:
                    if (CentreOf(runtime.ActiveScene, e.Name!) is { } centre) runtime.Input.Tap(centre);
                    else runtime.Log.Warning(LogSource.Input, $"Input script line {e.Line}: there is no UI object '{e.Name}' in the scene '{runtime.ActiveScene?.Name}'; the tap is skipped.");
                    break;
                case InputScriptAction.TypeText:
                    foreach (var rune in e.Name!.EnumerateRunes()) runtime.Input.Type(rune.Value);
                    break;
                case InputScriptAction.Quit:
                    break;
            }
        }
    }

    /// <summary>The canvas centre of the UI object of that name, where a player would tap it; null when the scene has
    /// none. Of several objects of that name, the first that a tap at its centre reaches wins, then the first that is
    /// active, then any: a hidden or covered object's centre is tapped all the same, and the tap lands on whatever is
    /// shown there.</summary>
    public static Vector2? CentreOf(Scene? scene, string name)
    {
        if (scene is null) return null;
        UiRect? active = null, hidden = null;
        foreach (var root in scene.Roots)
        {
            var reached = Find(scene, root, name, ref active, ref hidden);
            if (reached is not null) return reached.CanvasRect.Center;
        }
        return (active ?? hidden)?.CanvasRect.Center;
    }

    private static UiRect? Find(Scene scene, SceneObject obj, string name, ref UiRect? active, ref UiRect? hidden)
    {
        if (obj.Name == name && obj.GetComponent<UiRect>() is { } rect)
        {
            if (!obj.ActiveInHierarchy) hidden ??= rect;
            else if (Reaches(scene.Ui.HitTest(rect.CanvasRect.Center), obj)) return rect;
            else active ??= rect;
        }
        var children = obj.Transform.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            var found = Find(scene, children[i].GameObject, name, ref active, ref hidden);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>Whether a tap that hits <paramref name="hit"/> reaches <paramref name="target"/> (it or a child of it).</summary>
    private static bool Reaches(SceneObject? hit, SceneObject target)
    {
        for (var t = hit?.Transform; t is not null; t = t.Parent)
            if (t.GameObject == target) return true;
        return false;
    }
}
