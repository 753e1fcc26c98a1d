using System.Numerics;
using FormDash.Engine;

namespace FormDash.Game.Tests;

/// <summary>A runtime on a temporary folder whose scene holds one big button behind everything (counting its
/// clicks and the Space key) and a language list, with the local game service under test in one mode. A second
/// service on the same folder stands for the next launch of the game.</summary>
public sealed class GameServiceFixture : IDisposable
{
    public const float Frame = 1 / 60f;

    private readonly TempFolder _folder = new();

    public GameServiceFixture(GameServiceMode mode, string? profile = null, int language = 0)
    {
        Log = new FormDash.Engine.Log();
        Runtime = new Runtime(new RandomSource(3), new FileStorage(_folder.Path), Log, new PackagedFiles(), new DeviceLanguage("English"));
        if (profile is not null) File.WriteAllText(ProfilePath, profile);
        IEnumerable<float> Build(Scene s)
        {
            var languages = s.Create("Languages").AddComponent(new Languages { Lang = Languages.Packaged() });
            languages.ChooseLanguage(language);
            var canvas = Ui.Canvas(s, "Canvas", 0);
            var behind = Ui.Button(canvas, "Behind", 0, 0, 1080, 1920, Ui.Accent, "behind", 40, () => BehindClicks++);
            s.Keys.Bind(Engine.Key.Space, behind.GameObject, () => BehindKeys++);
            yield return 1f;
        }
        Runtime.Scenes.Register(0, "a", Build);
        Runtime.Scenes.Register(1, "b", Build);
        Runtime.Start(0);
        Service = Launch(mode);
    }

    public Runtime Runtime { get; }
    public FormDash.Engine.Log Log { get; }
    public LocalGameService Service { get; private set; }
    public int BehindClicks { get; private set; }
    public int BehindKeys { get; private set; }
    public string ProfilePath => Path.Combine(_folder.Path, LocalGameService.FileName);
    public string ProfileText => File.ReadAllText(ProfilePath);
    public Scene Scene => Runtime.ActiveScene!;

    /// <summary>A new service on the same folder, as the next launch of the game makes it.</summary>
    public LocalGameService Launch(GameServiceMode mode)
    {
        Service = new LocalGameService(Runtime, mode, GameServiceCatalog.Achievements, "Tester");
        Runtime.GameService = Service;
        return Service;
    }

    public void Frames(int n = 1)
    {
        for (var i = 0; i < n; i++) Runtime.Frame(Frame);
    }

    public SceneObject? Find(string name) => Scene.Find(name);

    /// <summary>The object at a path of names ("Root/Child/Grandchild"); null when any part is missing.</summary>
    public SceneObject? Node(string path)
    {
        var parts = path.Split('/');
        var obj = Find(parts[0]);
        foreach (var part in parts.Skip(1))
            obj = obj?.Transform.Find(part)?.GameObject;
        return obj;
    }

    public string TextOf(string path) =>
        (Node(path) ?? throw new InvalidOperationException($"No '{path}'.")).GetComponent<Text>()!.Value;

    public void Tap(string name)
    {
        var element = Find(name) ?? throw new InvalidOperationException(name);
        Runtime.Input.Tap(Ui.CentreOf(element));
        Frames();
    }

    public void TapAt(float x, float y)
    {
        Runtime.Input.Tap(new Vector2(x, y));
        Frames();
    }

    public void Key(Engine.Key key)
    {
        Runtime.Input.KeyPress(key);
        Frames();
    }

    public void Dispose() => _folder.Dispose();
}
