using System.Globalization;
using FormDash.Engine;
using FormDash.Game;

namespace FormDash.Benchmarks;

/// <summary>How long each challenge takes a new player: the real game headless with the autoplay bot and instant
/// ads, from an empty data folder, for a number of game minutes and seeds. A challenge's time runs from the moment
/// it shows in a slot to the moment it is done; prints, per challenge, how often it was done, the median and the
/// longest time, and the draws still open at the end with their age.
/// <c>dotnet run -c Release --project bench/FormDash.Benchmarks -- challenges [minutes] [seeds] [skill]</c> (the bot's skill as <c>--autoplay-skill</c>).</summary>
public static class ChallengeTimeProbe
{
    private const float Frame = 1 / 60f;

    /// <summary>Frames between two looks at the stored set.</summary>
    private const int LookEvery = 30;

    public static void Run(string[] args)
    {
        var minutes = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 40;
        var seeds = args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 6;
        var skill = args.Length > 3 ? double.Parse(args[3], CultureInfo.InvariantCulture) : 0.95;
        var done = new SortedDictionary<int, List<double>>();
        var open = new SortedDictionary<int, List<double>>();
        var texts = new Dictionary<int, string>();
        for (var seed = 1; seed <= seeds; seed++)
        {
            var folder = Path.Combine(Path.GetTempPath(), "formdash-challenges-" + Guid.NewGuid().ToString("N"));
            var runtime = new Runtime(new RandomSource(seed), new FileStorage(folder), new FormDash.Engine.Log(), new PackagedFiles(), new DeviceLanguage("English"));
            GameSetup.Install(runtime, new GameOptions { Autoplay = true, Ads = "instant", AutoplaySkill = skill, AutoplaySeed = seed });
            runtime.Start(MenuScene.Index);
            // Per challenge id: the game second it was first seen active in a slot.
            var since = new Dictionary<int, double>();
            var frames = minutes * 60 * 60;
            for (var f = 0; f < frames; f++)
            {
                runtime.Frame(Frame);
                if (f % LookEvery != 0) continue;
                var sl = runtime.ActiveScene?.FindComponent<SaveLoad>();
                if (sl?.data.Challenges is not { Length: >= 3 } set) continue;
                var now = f * (double)Frame;
                var shown = new HashSet<int>();
                for (var slot = 0; slot < 3; slot++)
                {
                    var c = set[slot];
                    if (c is null) continue;
                    var id = (int)sl.Get(c.id);
                    var state = sl.Get(c.state);
                    texts.TryAdd(id, c.Text);
                    shown.Add(id);
                    if (state == 1) since.TryAdd(id, now);
                    else if (state is 2 or 3 && since.Remove(id, out var from)) Add(done, id, (now - from) / 60);
                }
                // Replaced or claimed: its time starts again at its next draw.
                foreach (var id in since.Keys.Where(id => !shown.Contains(id)).ToList()) since.Remove(id);
            }
            foreach (var (id, from) in since) Add(open, id, (frames * (double)Frame - from) / 60);
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{seeds} new players, {minutes} game minutes each, skill {skill}; minutes from drawn to done"));
        Console.WriteLine("  id  done  median  longest   open (minutes so far)   challenge");
        foreach (var id in done.Keys.Union(open.Keys).Order())
        {
            var times = done.GetValueOrDefault(id) ?? [];
            var waiting = open.GetValueOrDefault(id) ?? [];
            times.Sort();
            var median = times.Count == 0 ? double.NaN : times[times.Count / 2];
            var longest = times.Count == 0 ? double.NaN : times[^1];
            var openText = string.Join(" ", waiting.Order().Select(t => t.ToString("0.0", CultureInfo.InvariantCulture)));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{id,4}  {times.Count,4}  {median,6:0.0}  {longest,7:0.0}   {openText,-22}  {texts.GetValueOrDefault(id)}"));
        }
    }

    private static void Add(SortedDictionary<int, List<double>> to, int id, double minutes)
    {
        if (!to.TryGetValue(id, out var list)) to[id] = list = new List<double>();
        list.Add(minutes);
    }
}
