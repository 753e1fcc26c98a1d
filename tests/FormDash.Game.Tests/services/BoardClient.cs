using System.Collections.Concurrent;
using System.Text;
using FormDash.Engine;

namespace FormDash.Game.Tests;

/// <summary>The game's online service on a data folder, against a board at <see cref="Server"/>, on a runtime whose
/// scene holds a language list (for the service's screens); its background link waits a thousandth of the real
/// waits, and tells each wait it chose. A second client on the same folder stands for the next launch.</summary>
internal sealed class BoardClient : IDisposable
{
    public const double TimeScale = 0.001;

    public BoardClient(Uri server, string folder, string? player = "Tester")
    {
        Server = server;
        Folder = folder;
        Log = new FormDash.Engine.Log();
        Runtime = new Runtime(new RandomSource(3), new FileStorage(folder), Log, new PackagedFiles(), new DeviceLanguage("English"));
        IEnumerable<float> Build(Scene s)
        {
            s.Create("Languages").AddComponent(new Languages { Lang = Languages.Packaged() }).ChooseLanguage(0);
            Ui.Canvas(s, "Canvas", 0);
            yield return 1f;
        }
        Runtime.Scenes.Register(0, "menu", Build);
        Runtime.Start(0);
        Service = new OnlineGameService(Runtime, server, GameServiceCatalog.Achievements, network: true, player: player);
        Runtime.GameService = Service;
        Service.Link!.TimeScale = TimeScale;
        Service.Link.WaitChosen = Waits.Enqueue;
        Service.Activate();
    }

    public Uri Server { get; }
    public string Folder { get; }
    public Runtime Runtime { get; }
    public FormDash.Engine.Log Log { get; }
    public OnlineGameService Service { get; }
    /// <summary>Sessions handed to the service as the host hands finished ones over.</summary>
    public int Sessions { get; private set; }

    /// <summary>The waits between rounds, as the link chose them (before they were shortened).</summary>
    public ConcurrentQueue<TimeSpan> Waits { get; } = new();

    /// <summary>The answers to the records reported (true: kept for the board, so the menu marks it posted).</summary>
    public List<bool> Posted { get; } = new();

    public GameServiceProfile Profile => Service.Local.Profile;

    public string Outbox => Path.Combine(Folder, OnlineGameService.OutboxFolder);

    /// <summary>A profile file, signed in or not, with the board name chosen or not, and credentials for a server.</summary>
    public static void WriteProfile(string folder, bool signedIn = true, bool nameChosen = true, string player = "Tester",
        string? server = null, string? id = null, string? token = null)
    {
        Directory.CreateDirectory(folder);
        var profile = new GameServiceProfile(player)
        {
            SignedIn = signedIn, SignInAnswered = true, NameChosen = nameChosen, Server = server, PlayerId = id, Token = token,
        };
        File.WriteAllBytes(Path.Combine(folder, LocalGameService.FileName), profile.ToJson());
    }

    /// <summary>A session that raised the record to <paramref name="score"/> ends (its recording a new text each time,
    /// so each send can be told apart), and the menu reports the record: the answer lands in <see cref="Posted"/>.</summary>
    public void Record(long score)
    {
        Service.SessionEnded(Encoding.UTF8.GetBytes($"recording {++Sessions}"), score);
        Service.ReportScore(score, GameServiceIds.leaderboard_high_score, Posted.Add);
    }

    public void Frames(int n = 1)
    {
        for (var i = 0; i < n; i++) Runtime.Frame(1 / 60f);
    }

    /// <summary>Runs frames (1 ms of wall time each) until <paramref name="done"/> holds, at most 20 s.</summary>
    public void Until(Func<bool> done, string what)
    {
        var until = DateTime.UtcNow + TimeSpan.FromSeconds(20);
        while (!done())
        {
            Assert.True(DateTime.UtcNow < until, $"{what}; the log ends:\n{string.Join("\n", Log.Lines.TakeLast(8))}");
            Frames();
            Thread.Sleep(1);
        }
    }

    /// <summary>Runs frames for about <paramref name="ms"/> milliseconds of wall time (many rounds of the link).</summary>
    public void For(int ms)
    {
        var until = DateTime.UtcNow + TimeSpan.FromMilliseconds(ms);
        while (DateTime.UtcNow < until)
        {
            Frames();
            Thread.Sleep(1);
        }
    }

    /// <summary>Runs frames until the link has ended <paramref name="rounds"/> more rounds (each followed by a wait),
    /// so what did not happen had its chances.</summary>
    public void AfterRounds(int rounds)
    {
        var until = Waits.Count + rounds;
        Until(() => Waits.Count >= until, $"the link did not go on for {rounds} rounds");
    }

    public void Dispose() => Service.Dispose();
}
