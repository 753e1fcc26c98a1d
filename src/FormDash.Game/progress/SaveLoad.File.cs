namespace FormDash.Game;

public partial class SaveLoad
{
    /// <summary>The save file's name in the storage folder.</summary>
    public const string FileName = "Data.json";

    /// <summary>The largest save file read: a real one holds a few kilobytes, so a larger one is damaged and is
    /// refused without being read.</summary>
    public const long MaxFileBytes = 1 << 20;

    /// <summary>Bases are whole numbers from 1 to 9,999,999.</summary>
    private const int BaseMin = 1, BaseMaxExclusive = 10_000_000;

    /// <summary>Replaces the in-memory record and the file-side copy from the save file, under a new base.
    /// True: the file was read and its seal holds, or it was damaged and the copy of the save before it was read and
    /// written in its place. False: the file was missing, or damaged without a good copy, and the default record (all
    /// progress at zero) has been made and written in its place. A damaged file (empty, cut, garbage, too large, or
    /// failing its seal) is kept aside under a dated name before anything is written over it (<see cref="Mend"/>).
    /// A failure of the storage itself while reading reaches the caller, and the file is then not written over
    /// before it has been kept aside (<see cref="SaveState.FileUnread"/>).</summary>
    public bool Load()
    {
        data = new Data();
        loadeddata = new DataLoaded();
        ToSave = Path.Combine(Storage.Folder, FileName);
        var state = State;

        bool exists;
        string? text;
        try
        {
            exists = Storage.Exists(FileName);
            text = exists ? Storage.ReadAllText(FileName, MaxFileBytes) : "";
        }
        catch (Exception)
        {
            // Failures of the storage itself say nothing about the file's content: they reach the caller, and the file
            // is left as it is.
            state.FileUnread = true;
            throw;
        }
        state.FileUnread = false;
        if (!exists) return WriteDefault();

        string reason;
        if (text is null) reason = $"it is larger than {MaxFileBytes / 1024} KB, which no save is";
        else if (text.Length == 0) reason = "it is empty";
        else if (TryRead(text, out var read, out reason))
        {
            loadeddata = read!;
            CopyFromFile();
            Log.Write(GameLogSource.Save, "Load");
            return true;
        }
        return Mend(reason, keepAside: text is not { Length: 0 }, text, sealFailed: reason == SealDoesNotHold);
    }

    private const string SealDoesNotHold = "its seal does not hold";

    /// <summary>Decodes, parses and checks a save file's text. False, with the reason, when it is not a sealed save.</summary>
    private bool TryRead(string text, out DataLoaded? read, out string reason)
    {
        read = null;
        var kept = loadeddata;
        try
        {
            var file = SaveFileCodec.Decode(text);
            // Files written before the offer counter existed lack it; it starts at true value 0.
            if (file.Trys_for_offer == 0) file.Trys_for_offer = file.startCount;
            loadeddata = file;
            if (!Check())
            {
                reason = SealDoesNotHold;
                return false;
            }
            read = file;
            reason = "";
            return true;
        }
        catch (Exception e)
        {
            reason = $"it cannot be read as a save: {e.Message}";
            return false;
        }
        finally
        {
            loadeddata = kept;
        }
    }

    /// <summary>After a load that the storage broke off (an unreadable file, a refused write): makes sure a record
    /// that can be played on is in memory. A load stopped before it made the default record leaves a bare one; this
    /// puts the default record in its place, in memory only. A record already made is kept.</summary>
    public void EnsureRecordInMemory()
    {
        if (data.Products is null || data.Settings_bools is null || data.Settings_floats is null || data.Challenges is null || data.Achivements is null)
            data = DefaultRecord();
    }

    /// <summary>Runs <see cref="Load"/> and discards its result (for buttons and animation events).</summary>
    public void LoadStart() => Load();

    /// <summary>Writes the whole record to the save file at once: the file-side copy is rebuilt on a fresh base
    /// of its own, sealed and written as the hexadecimal text of its JSON. The file is replaced atomically, so a
    /// failed write leaves the previous file whole; the failure reaches the caller and the in-memory record
    /// keeps its changes, the raised save count included.</summary>
    /// <param name="NewCount">Has no effect.</param>
    public void Save(bool NewCount)
    {
        if (data.Products is null || data.Settings_bools is null || data.Settings_floats is null || data.Challenges is null || data.Achivements is null)
            throw new InvalidOperationException("The progress record has no arrays yet: load before saving.");

        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        var b = DrawBase();
        var a = b - data.startCount;
        loadeddata = Rebased(data, a, b, loadeddata);
        data.SaveNum = data.SaveNum + 1;
        Sec();
        var content = SaveFileCodec.Encode(loadeddata);
        var state = State;
        try
        {
            // A file that could not be read is not written over before it is kept aside.
            if (state.FileUnread) KeepUnreadAside();
            Storage.Replace(FileName, content, keepPrevious: true);
        }
        catch (Exception)
        {
            // The scenes go on with this record, and every later save point tries again.
            state.Unsaved = data;
            throw;
        }
        state.Unsaved = null;
        if (GameObject?.Scene is { } scene)
        {
            scene.Runtime.Metrics.Increment("saves");
            scene.Runtime.Metrics.Sample("saveMs", System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds);
        }
    }

    private float DrawBase() => Random.Range(BaseMin, BaseMaxExclusive);

    /// <summary>Makes the default record in place of <see cref="data"/>, writes it and answers false.</summary>
    private bool WriteDefault()
    {
        data = DefaultRecord();
        Save(false);
        return false;
    }

    /// <summary>The record of a first run: every count at true value 0, the language by the device's language
    /// (its code in the language list: 1 for Russian, 2 for German, 0 for any other), empty arrays.</summary>
    private Data DefaultRecord()
    {
        var record = new Data { startCount = DrawBase() };
        var b = record.startCount;
        record.Stars = b + 0;
        record.Coins = b + 0;
        record.Record = b + 0;
        record.Trys = b + 0;
        record.SurpriseChests = b + 0;
        record.ChallengesVersion = b + 0;
        record.Trys_for_offer = b + 0;
        record.Last_checked_record = b + 0;
        record.SaveNum = b + 0;
        record.Choosed_language_code = b + Languages.CodeForDevice(Device.Name, Languages.Packaged());
        record.Products = [];
        record.Settings_bools = [];
        record.Settings_floats = [];
        record.Challenges = [];
        record.Achivements = [];
        return record;
    }

    /// <summary>Fills <see cref="data"/> from the checked file-side copy under a new base r: every number becomes
    /// (r − the file's base) + the file's value.</summary>
    private void CopyFromFile()
    {
        var f = loadeddata;
        var r = DrawBase();
        var d = r - f.startCount;
        var m = new Data
        {
            SaveNum = d + f.SaveNum,
            Record = d + f.Record,
            Stars = d + f.Stars,
            startCount = r,
            Trys = d + f.Trys,
            SurpriseChests = d + f.SurpriseChests,
            Products = new Product[f.Products.Length],
            Settings_bools = new float[f.Settings_bools.Length],
            Settings_floats = new float[f.Settings_floats.Length],
            Challenges = new Challenge[f.Challenges.Length],
            ChallengesVersion = d + f.ChallengesVersion,
            Trys_for_offer = d + f.Trys_for_offer,
            Last_checked_record = d + f.Last_checked_record,
            Choosed_language_code = d + f.Choosed_language_code,
            Achivements = new Achivement[f.Achivements.Length],
            Coins = d + f.Coins,
        };
        CopyElements(f.Products, f.Settings_bools, f.Settings_floats, f.Challenges, f.Achivements, m.Products, m.Settings_bools, m.Settings_floats, m.Challenges, m.Achivements, d);
        data = m;
    }

    /// <summary>The file-side copy of <paramref name="source"/>: every number becomes a + the in-memory value,
    /// on the file base <paramref name="fileBase"/>. The copy is written over <paramref name="previous"/>, the
    /// store's own file-side copy of the last save or load, whose records and arrays nothing else holds: only the
    /// arrays whose length changed, and records not there yet, are made anew.</summary>
    private static DataLoaded Rebased(Data source, float a, float fileBase, DataLoaded? previous)
    {
        var f = previous ?? new DataLoaded();
        f.SecHash = null;
        f.Stars = a + source.Stars;
        f.Coins = a + source.Coins;
        f.SaveNum = a + source.SaveNum;
        f.Record = a + source.Record;
        f.Trys = a + source.Trys;
        f.SurpriseChests = a + source.SurpriseChests;
        f.ChallengesVersion = a + source.ChallengesVersion;
        f.Trys_for_offer = a + source.Trys_for_offer;
        f.Last_checked_record = a + source.Last_checked_record;
        f.Choosed_language_code = a + source.Choosed_language_code;
        f.startCount = fileBase;

        var products = source.Products;
        var toProducts = f.Products = Sized(f.Products, products.Length);
        for (var i = 0; i < products.Length; i++)
        {
            var p = products[i];
            var to = toProducts[i] ??= new Product();
            to.id = a + p.id;
            to.type = a + p.type;
            to.count = a + p.count;
            to.effect = a + p.effect;
            to.button_use = a + p.button_use;
        }
        var switches = source.Settings_bools;
        var toSwitches = f.Settings_bools = Sized(f.Settings_bools, switches.Length);
        for (var i = 0; i < switches.Length; i++) toSwitches[i] = a + switches[i];
        var sliders = source.Settings_floats;
        var toSliders = f.Settings_floats = Sized(f.Settings_floats, sliders.Length);
        for (var i = 0; i < sliders.Length; i++) toSliders[i] = a + sliders[i];
        var challenges = source.Challenges;
        var toChallenges = f.Challenges = Sized(f.Challenges, challenges.Length);
        for (var i = 0; i < challenges.Length; i++)
        {
            var c = challenges[i];
            var to = toChallenges[i] ??= new Challenge();
            to.Text = c.Text;
            to.id = a + c.id;
            to.reward = a + c.reward;
            to.state = a + c.state;
            to.type = a + c.type;
            to.task = a + c.task;
            to.maxprogress = a + c.maxprogress;
            to.progress = a + c.progress;
        }
        var achievements = source.Achivements;
        var toAchievements = f.Achivements = Sized(f.Achivements, achievements.Length);
        for (var i = 0; i < achievements.Length; i++)
        {
            var e = achievements[i];
            var to = toAchievements[i] ??= new Achivement();
            to.id = e.id;
            to.type = a + e.type;
            to.state = a + e.state;
            to.task = a + e.task;
        }
        return f;
    }

    /// <summary><paramref name="kept"/> when it has <paramref name="length"/> elements, else a new array.</summary>
    private static T[] Sized<T>(T[]? kept, int length) => kept is not null && kept.Length == length ? kept : new T[length];

    /// <summary>Copies the element records into new ones, shifting every number by <paramref name="shift"/>
    /// (shift + value, in single precision); texts are copied unchanged.</summary>
    private static void CopyElements(Product[] products, float[] switches, float[] sliders, Challenge[] challenges, Achivement[] achievements,
        Product[] toProducts, float[] toSwitches, float[] toSliders, Challenge[] toChallenges, Achivement[] toAchievements, float shift)
    {
        for (var i = 0; i < products.Length; i++)
        {
            var p = products[i];
            toProducts[i] = new Product
            {
                id = shift + p.id,
                type = shift + p.type,
                count = shift + p.count,
                effect = shift + p.effect,
                button_use = shift + p.button_use,
            };
        }
        for (var i = 0; i < switches.Length; i++) toSwitches[i] = shift + switches[i];
        for (var i = 0; i < sliders.Length; i++) toSliders[i] = shift + sliders[i];
        for (var i = 0; i < challenges.Length; i++)
        {
            var c = challenges[i];
            toChallenges[i] = new Challenge
            {
                Text = c.Text,
                id = shift + c.id,
                reward = shift + c.reward,
                state = shift + c.state,
                type = shift + c.type,
                task = shift + c.task,
                maxprogress = shift + c.maxprogress,
                progress = shift + c.progress,
            };
        }
        for (var i = 0; i < achievements.Length; i++)
        {
            var e = achievements[i];
            toAchievements[i] = new Achivement
            {
                id = e.id,
                type = shift + e.type,
                state = shift + e.state,
                task = shift + e.task,
            };
        }
    }
}
