using System.Diagnostics;
using FormDash.Engine;

namespace FormDash.Game;

/// <summary>The language list of a scene and the texts of the chosen language. A language's position in
/// <see cref="Lang"/> is its code; its texts are read from the packaged file "Languages/" + path + ".json".</summary>
public class Languages : Component
{
    /// <summary>How long a packaged read may take before it counts as failed; the read blocks the main thread.</summary>
    public static readonly TimeSpan ReadTimeLimit = TimeSpan.FromSeconds(10);

    /// <summary>The languages packaged with the game, in code order: English first, then Russian (the code that a
    /// first launch on a Russian device stores), then German.</summary>
    public static Language_info[] Packaged() =>
        [new Language_info { path = "English" }, new Language_info { path = "Russian" }, new Language_info { path = "German" }];

    /// <summary>The language list; a language's position is its code.</summary>
    public Language_info[] Lang = [];

    /// <summary>The texts of the chosen language; null until the first choice.</summary>
    public Language? choosed_language;

    /// <summary>The texts to show: the chosen language's, complete (every text its file leaves out is the built-in
    /// English one), or the built-in English before any choice.</summary>
    public Language Texts => BuiltInLanguage.Or(choosed_language);

    /// <summary>The name of the language that the language button switches to.</summary>
    public string Next_language_name = "";

    /// <summary>The texts of language <paramref name="code"/>, completed from the built-in English; an empty record
    /// for a code outside the list. A file that is missing or does not parse is logged and gives the built-in
    /// English under the list entry's name.</summary>
    public Language GetLanguage(int code)
    {
        if (!InList(code)) return new Language();
        return Read(Lang[code]);
    }

    /// <summary>Makes language <paramref name="code"/> the chosen one and names the next one in the list (wrapping
    /// to the first); a code outside the list changes nothing.</summary>
    public void ChooseLanguage(int code)
    {
        if (!InList(code)) return;
        choosed_language = Read(Lang[code]);
        Next_language_name = GetLanguage(code + 1 < Lang.Length ? code + 1 : 0).name;
    }

    /// <summary>Chooses the language that the progress record names, in every scene alike. A stored code that
    /// names no language of the list (a damaged or edited value, or a list that got shorter) is replaced in the
    /// record by the device's language (<see cref="CodeForDevice"/>) and logged; the record is saved with the
    /// scene's next save. Answers the code chosen.</summary>
    public int ChooseStored(SaveLoad sl)
    {
        var stored = MathF.Truncate(sl.Get(sl.data.Choosed_language_code));
        var code = stored >= 0 && stored < Lang.Length ? (int)stored : -1;
        if (code < 0)
        {
            code = CodeForDevice(sl.Device.Name, Lang);
            Runtime.Log.Warning(GameLogSource.Language, $"The stored language code {DisplayText.Number(stored)} names no language; using {code}");
            sl.Set(ref sl.data.Choosed_language_code, code);
        }
        ChooseLanguage(code);
        return code;
    }

    /// <summary>The code of the device's language <paramref name="device"/> (its English name, as
    /// <see cref="IDeviceLanguage"/> gives it) in <paramref name="list"/>, matched with the file names; 0 when the
    /// list has no file of that name.</summary>
    public static int CodeForDevice(string device, IReadOnlyList<Language_info> list)
    {
        for (var i = 0; i < list.Count; i++)
            if (string.Equals(list[i]?.path, device, StringComparison.OrdinalIgnoreCase)) return i;
        return 0;
    }

    private bool InList(int code) => code >= 0 && code < Lang.Length;

    private Language Read(Language_info info) => ReadPackaged(Runtime.Files, info, Report);

    /// <summary>The texts of the packaged language file of <paramref name="info"/>, completed from the built-in
    /// English; the built-in English under the entry's name when the file is missing, does not answer in time or does
    /// not parse (each problem told to <paramref name="report"/> with the file's address).</summary>
    public static Language ReadPackaged(IPackagedFiles files, Language_info info, Action<string, string>? report = null)
    {
        var address = "Languages/" + (info?.path ?? "") + ".json";
        var read = files.Read(address);
        // The read completes (with its text or an error); a reader that never answers counts as a failure
        // after the time limit rather than freezing the game.
        if (!read.IsDone)
        {
            var clock = Stopwatch.StartNew();
            var spin = new SpinWait();
            while (!read.IsDone && clock.Elapsed < ReadTimeLimit) spin.SpinOnce();
        }
        var name = info?.path ?? "";
        if (!read.IsDone)
        {
            report?.Invoke(address, $"no answer within {ReadTimeLimit.TotalSeconds:0} s; the built-in English is shown");
            return BuiltInLanguage.StandIn(name);
        }
        if (read.Error is not null || read.Text is null)
        {
            report?.Invoke(address, (read.Error ?? "no text") + "; the built-in English is shown");
            return BuiltInLanguage.StandIn(name);
        }
        if (!LanguageFile.TryParse(read.Text, out var language, out var error))
        {
            report?.Invoke(address, error + "; the built-in English is shown");
            return BuiltInLanguage.StandIn(name);
        }
        foreach (var problem in language.ReadRules()) report?.Invoke(address + " " + problem, "left out");
        return BuiltInLanguage.Complete(language, name);
    }

    /// <summary>The texts of the device's language among the packaged ones (English when it is none of them), for
    /// what is shown before any progress is read.</summary>
    public static Language OfDevice(IPackagedFiles files, IDeviceLanguage device)
    {
        var list = Packaged();
        return ReadPackaged(files, list[CodeForDevice(device.Name, list)]);
    }

    /// <summary>Files already reported as unusable: a choice reads two files, and a file read again in the same
    /// scene is reported once.</summary>
    private readonly HashSet<string> _reported = new();

    private void Report(string address, string problem)
    {
        if (_reported.Add(address)) Runtime.Log.Warning(GameLogSource.Language, $"Language file {address}: {problem}");
    }
}
