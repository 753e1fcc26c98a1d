using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace FormDash.Headless;

/// <summary>What a recording says before its frames: the game's options, the seed, the board's ticket and when the
/// session began, the marks of a bot or a script, and the data folder's files as they were (their bytes as read, made
/// fit for a recording when it is written: <see cref="ReplayFormat.ForRecording"/>).</summary>
public sealed record SessionHeader(IReadOnlyList<string> Arguments, int Seed, string? Ticket, long? StartedMs, bool PlayedByBot, bool PlayedFromScript,
    IReadOnlyList<(string Name, byte[] Bytes)> Files)
{
    /// <summary>The day of the run of the day the session plays, or null.</summary>
    public DateOnly? Daily { get; init; }

    /// <summary>The files of <paramref name="dataFolder"/> a recording keeps, as they are now.</summary>
    public static List<(string Name, byte[] Bytes)> ReadFiles(string dataFolder)
    {
        var files = new List<(string, byte[])>();
        if (!Directory.Exists(dataFolder)) return files;
        foreach (var file in Directory.GetFiles(dataFolder).Order(StringComparer.Ordinal))
        {
            var name = Path.GetFileName(file);
            if (!ReplayFormat.IsKept(name) || name.Contains(' ')) continue;
            try
            {
                if (new FileInfo(file).Length > ReplayFormat.MaxFileBytes) continue;
                files.Add((name, File.ReadAllBytes(file)));
            }
            // A file that went meanwhile (a temporary one renamed) is not part of the folder.
            catch (FileNotFoundException) { }
        }
        return files;
    }

    /// <summary>The save's bytes among <see cref="Files"/>, or null.</summary>
    public byte[]? Save => Files.FirstOrDefault(f => f.Name == FormDash.Game.SaveLoad.FileName).Bytes;

    /// <summary>The header's lines, in the file's order.</summary>
    public IEnumerable<string> Lines()
    {
        yield return ReplayFormat.Header;
        foreach (var arg in Arguments) yield return "arg " + arg;
        yield return "arg --seed";
        yield return "arg " + Seed.ToString(CultureInfo.InvariantCulture);
        if (Ticket is not null) yield return ReplayFormat.TicketLead + Ticket;
        if (StartedMs is long started) yield return ReplayFormat.StartedLead + started.ToString(CultureInfo.InvariantCulture);
        if (PlayedByBot) yield return ReplayFormat.BotLine;
        if (PlayedFromScript) yield return ReplayFormat.ScriptLine;
        // A file whose secrets cannot be told apart (a profile that does not parse) is left out.
        foreach (var (name, bytes) in Files)
            if (ReplayFormat.ForRecording(name, bytes) is { } kept) yield return $"file {name} {Convert.ToBase64String(kept)}";
    }

    /// <summary>The whole recording of a session: this header, the frames' lines of <paramref name="frames"/>, the end
    /// after <paramref name="frameCount"/> frames with <paramref name="result"/>, and the check over it all. Any thread.</summary>
    public byte[] Compose(MemoryStream frames, long frameCount, ReplayResult result)
    {
        using var output = new MemoryStream((int)frames.Length + 4096);
        using (var writer = new StreamWriter(output, new UTF8Encoding(false), leaveOpen: true) { NewLine = "\n" })
        {
            foreach (var line in Lines()) writer.Write(line + "\n");
            writer.Flush();
            frames.Position = 0;
            frames.CopyTo(output);
            writer.Write(frameCount.ToString(CultureInfo.InvariantCulture) + " quit\n");
            writer.Write(result + "\n");
        }
        var check = SHA256.HashData(output.GetBuffer().AsSpan(0, (int)output.Length));
        output.Write(Encoding.ASCII.GetBytes("check " + Convert.ToHexString(check) + "\n"));
        return output.ToArray();
    }
}
