using BenchmarkDotNet.Attributes;
using FormDash.Engine;
using FormDash.Game;

namespace FormDash.Benchmarks;

/// <summary>A save and a load of a full-size progress record, beside a plain write and a plain read of the same
/// file bytes.</summary>
[MemoryDiagnoser]
[MedianColumn]
[ShortRunJob]
public class SaveLoadBenchmarks
{
    private string _folder = "";
    private string _plainFile = "";
    private byte[] _bytes = [];
    private SaveLoad _saver = null!;
    private SaveLoad _loader = null!;
    private FileStorage _storage = null!;
    private DataLoaded[] _fresh = [];
    private int _next;

    [GlobalSetup]
    public void Setup()
    {
        _folder = Path.Combine(Path.GetTempPath(), "formdash-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_folder);
        _saver = new SaveLoad(new RandomSource(1), new FileStorage(_folder), new FormDash.Engine.Log(), new DeviceLanguage("English"));
        _saver.Load();
        Fill(_saver);
        _saver.Save(false);
        _loader = new SaveLoad(new RandomSource(2), new FileStorage(_folder), new FormDash.Engine.Log(), new DeviceLanguage("English"));
        if (!_loader.Load()) throw new InvalidOperationException("The benchmark's save file does not load.");
        _bytes = File.ReadAllBytes(Path.Combine(_folder, SaveLoad.FileName));
        _storage = new FileStorage(_folder);
        _plainFile = Path.Combine(_folder, "Plain.json");
        File.WriteAllBytes(_plainFile, _bytes);

        // File-side copies of the same progress on as many bases as a save meets in a row: more distinct values
        // than the digest memo holds, so the seal of one starts cold, as the seal of a real save does.
        var copiesFolder = Path.Combine(_folder, "copies");
        Directory.CreateDirectory(copiesFolder);
        var copies = new SaveLoad(new RandomSource(3), new FileStorage(copiesFolder), new FormDash.Engine.Log(), new DeviceLanguage("English"));
        copies.Load();
        Fill(copies);
        _fresh = new DataLoaded[FreshCopies];
        for (var i = 0; i < _fresh.Length; i++)
        {
            copies.Save(false);
            _fresh[i] = copies.loadeddata;
        }
    }

    private const int FreshCopies = 64;

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_folder, recursive: true);

    [Benchmark]
    public void Save() => _saver.Save(false);

    [Benchmark]
    public bool Load() => _loader.Load();

    /// <summary>The seal alone, the part of a save and of a load that is not file work.</summary>
    [Benchmark]
    public void Seal() => _saver.Sec();

    /// <summary>The seal of a record on a base the digests have not met yet, as at every save.</summary>
    [Benchmark]
    public void SealFresh()
    {
        _saver.loadeddata = _fresh[_next++ & (FreshCopies - 1)];
        _saver.Sec();
    }

    /// <summary>The file content of a sealed record: its JSON and the hexadecimal text of that.</summary>
    [Benchmark]
    public int Encode() => SaveFileCodec.Encode(_fresh[_next++ & (FreshCopies - 1)]).Length;

    /// <summary>The storage's atomic replace alone (temporary file, flushed to the operating system, renamed over).</summary>
    [Benchmark]
    public void AtomicReplace() => _storage.Replace("Replace.json", _bytes);

    [Benchmark]
    public bool Check() => _loader.Check();

    [Benchmark(Baseline = true)]
    public void PlainWrite() => File.WriteAllBytes(_plainFile, _bytes);

    [Benchmark]
    public string PlainRead() => File.ReadAllText(_plainFile);

    /// <summary>15 products, 11 challenges with texts, 3 achievements, 3 switches and 1 slider.</summary>
    private static void Fill(SaveLoad sl)
    {
        var d = sl.data;
        sl.Set(ref d.Stars, 1520);
        sl.Set(ref d.Coins, 48_210);
        sl.Set(ref d.Record, 312);
        sl.Set(ref d.SurpriseChests, 2);
        sl.Set(ref d.ChallengesVersion, 3);
        sl.Set(ref d.Trys_for_offer, 7);
        sl.Set(ref d.Last_checked_record, 300);
        d.Products = Enumerable.Range(0, 15).Select(i => new Product(i, i % 4, i * 3, 1 + i % 5, i % 3, sl)).ToArray();
        d.Settings_bools = new float[3];
        sl.Set(ref d.Settings_bools, [1, 1, 0]);
        d.Settings_floats = new float[1];
        sl.Set(ref d.Settings_floats, [15]);
        d.Challenges = Enumerable.Range(0, 11)
            .Select(i => new Challenge(i % 2 == 0 ? $"Соберите {10 * (i + 1)} звёзд за один забег" : $"Pass {5 * (i + 1)} gates without a continue", i, 50 + 10 * i, sl, 1 + i % 6, 10 * (i + 1), i < 3 ? 1 : 0, 10 * (i + 1), i))
            .ToArray();
        d.Achivements =
        [
            new Achivement("CgkI_stars_1000", 0, 1, 1000, sl),
            new Achivement("CgkI_record_100", 1, 2, 100, sl),
            new Achivement("CgkI_run_50", 2, 3, 50, sl),
        ];
    }
}
