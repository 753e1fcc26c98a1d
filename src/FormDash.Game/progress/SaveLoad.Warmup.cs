namespace FormDash.Game;

public partial class SaveLoad
{
    private static int s_warmupStarted;

    /// <summary>Once per process, when the first store is made: seals and encodes a made-up record on a background
    /// thread, so that the code of a save is compiled there while the scene is still being built, and the run's first
    /// save does not spend tens of milliseconds compiling it. The thread shares nothing with the game: the digest
    /// memos and buffers are its own, and nothing is written anywhere.</summary>
    private static void StartWarmup()
    {
        // A native build has its code compiled already: nothing to warm.
        if (!System.Runtime.CompilerServices.RuntimeFeature.IsDynamicCodeCompiled) return;
        if (Interlocked.Exchange(ref s_warmupStarted, 1) != 0) return;
        var thread = new Thread(() =>
        {
            try
            {
                WarmSavePath();
            }
            catch (Exception)
            {
                // Warming is best effort: a save compiles whatever is left at its first call.
            }
        }) { IsBackground = true, Name = "Save warm-up" };
        thread.Start();
    }

    /// <summary>Seals and encodes a made-up record on several bases, on the calling thread.</summary>
    internal static void WarmSavePath()
    {
        var record = new Data
        {
            Products = [new Product { id = 1, type = 2, count = 3 }, new Product { effect = 4, button_use = 5 }],
            Settings_bools = [1, 0, 1],
            Settings_floats = [0.5f],
            Challenges = [new Challenge { Text = "Warm-up \"text\"", id = 1, reward = 20, maxprogress = 5 }, new Challenge()],
            Achivements = [new Achivement { id = "warm-up", task = 100 }],
        };
        Span<byte> seal = stackalloc byte[SealDigest.Length];
        DataLoaded? file = null;
        // Bases of every size a save draws and beyond, so the rarer number forms are compiled too.
        foreach (var fileBase in (ReadOnlySpan<float>)[1f, 4_321_987f, 9_999_999f, 16_777_216f])
        {
            file = Rebased(record, fileBase, fileBase, file);
            SealDigest.Compute(file, seal);
            file.SecHash = System.Text.Encoding.ASCII.GetString(seal);
            SaveFileCodec.Encode(file);
        }
    }
}
