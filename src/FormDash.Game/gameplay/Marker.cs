using System.Globalization;
using FormDash.Engine;

namespace FormDash.Game;

/// <summary>A spawn point inside a track template. When its piece has been placed it places one of its entries,
/// drawn by weight, at its own position and with the entry's own rotation, beside itself (under its parent).</summary>
public class Marker : Component, IStart
{
    public Content[] Objects = [];

    /// <summary>The stream it draws from; null for the engine's own (a run of the day gives each piece one).</summary>
    public IRandomSource? Source;

    public void Start()
    {
        var chosen = Choose(Objects, Source ?? Runtime.Random, Runtime.Log);
        if (chosen < 0) return;
        var template = Objects[chosen]?.Object;
        if (template is null) return;
        Instantiate(template, Transform.Position, template.Transform.Rotation, Transform.Parent);
    }

    /// <summary>The index of the entry drawn: entry i for exactly <c>chance</c> of the S values of r in 0 ≤ r &lt; S
    /// (S the sum of the weights); entry 0 when every weight is 0; −1 when there is no entry. A negative weight
    /// counts as 0. The drawn r and every running total passed over are logged.</summary>
    public static int Choose(Content[] entries, IRandomSource random, ILog log)
    {
        if (entries.Length == 0) return -1;
        var sum = 0;
        foreach (var entry in entries) sum += Weight(entry);
        var r = sum > 0 ? random.Range(0, sum) : 0;
        log.Write(GameLogSource.Spawn, r.ToString(CultureInfo.InvariantCulture));
        var total = 0;
        for (var i = 0; i < entries.Length; i++)
        {
            total += Weight(entries[i]);
            if (total > r) return i;
            log.Write(GameLogSource.Spawn, total.ToString(CultureInfo.InvariantCulture));
        }
        return 0;
    }

    private static int Weight(Content? entry) => entry is null ? 0 : Math.Max(0, entry.chance);
}
