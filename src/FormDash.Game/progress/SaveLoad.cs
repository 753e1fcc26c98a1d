using FormDash.Engine;

namespace FormDash.Game;

/// <summary>The progress store: the in-memory progress record, its file-side copy, the save file and the
/// conversions between true values and offset values. A scene component with no hooks of its own: the scene
/// controllers call <see cref="Load"/> when their scene starts. An offset value is the true value plus the base
/// <c>data.startCount</c>, a whole number drawn afresh at every load; every conversion reads the base at the
/// moment of the call and works in single precision, left to right.</summary>
public partial class SaveLoad : Component
{
    /// <summary>Full path of the save file; set by <see cref="Load"/>.</summary>
    public string? ToSave;

    /// <summary>The in-memory progress record; its <c>startCount</c> is the current base.</summary>
    public Data data = new();

    /// <summary>The file-side copy: filled from the file by <see cref="Load"/>, rebuilt by <see cref="Save"/>.</summary>
    public DataLoaded loadeddata = new();

    /// <summary>A store on the user's own storage folder, the device's language, a fresh random source and an
    /// in-memory log; a scene replaces these with its runtime's.</summary>
    public SaveLoad()
        : this(new RandomSource(), new FileStorage(FileStorage.DefaultFolder()), new FormDash.Engine.Log(), new DeviceLanguage())
    {
    }

    public SaveLoad(IRandomSource random, IStorage storage, ILog log, IDeviceLanguage device)
    {
        Random = random;
        Storage = storage;
        Log = log;
        Device = device;
        StartWarmup();
    }

    /// <summary>Draws the bases.</summary>
    public IRandomSource Random { get; set; }

    /// <summary>The per-app storage folder that holds the save file.</summary>
    public IStorage Storage { get; set; }

    public ILog Log { get; set; }

    /// <summary>The device's language, which picks the language of a first run.</summary>
    public IDeviceLanguage Device { get; set; }

    /// <summary>The true value of an offset value.</summary>
    public float Get(float value) => value - data.startCount;

    /// <summary>Turns every element of <paramref name="value"/> into its true value in place and returns the same array.</summary>
    public float[] Get(float[] value)
    {
        var b = data.startCount;
        for (var i = 0; i < value.Length; i++) value[i] = value[i] - b;
        return value;
    }

    /// <summary>The offset form of a true value.</summary>
    public float ReturnValue(float value) => data.startCount + value;

    /// <summary>Stores a true value as an offset value.</summary>
    public void Set(ref float variable, float value) => variable = data.startCount + value;

    /// <summary>Stores one true value into every element; the array itself is kept.</summary>
    public void Set(ref float[] variable, float value)
    {
        var b = data.startCount;
        for (var i = 0; i < variable.Length; i++) variable[i] = b + value;
    }

    /// <summary>Stores the true values of <paramref name="value"/> into the elements of <paramref name="variable"/>;
    /// the source needs at least as many elements as the destination, its further elements are ignored.</summary>
    public void Set(ref float[] variable, float[] value)
    {
        var b = data.startCount;
        for (var i = 0; i < variable.Length; i++) variable[i] = value[i] + b;
    }

    /// <summary>Turns an array of true values into offset values in place.</summary>
    public void SetValWithStC(ref float[] variable)
    {
        var b = data.startCount;
        for (var i = 0; i < variable.Length; i++) variable[i] = variable[i] + b;
    }

    /// <summary>The largest total that a grant may reach: 2^24 − 10^7, the largest whole number whose offset value
    /// stays exact under every base (bases go up to 9,999,999). Play never comes near it; it keeps a stored reward
    /// or prize of absurd size from pushing a total towards infinity, which no save file can hold.</summary>
    public const float MaxTotal = 16_777_216f - 10_000_000f;

    /// <summary>Adds the true amount <paramref name="amount"/> of a grant (a reward, a prize, a purchase, the
    /// offer) to the kept total <paramref name="total"/> (an offset value). A negative amount, or one that is not a
    /// number, is refused: nothing changes and the answer is false. A sum past <see cref="MaxTotal"/> stops at it
    /// (a total already past it stays as it is). Both are logged, naming <paramref name="what"/>.</summary>
    public bool Grant(ref float total, float amount, string what)
    {
        if (!(amount >= 0))
        {
            Log.Warning(GameLogSource.Save, $"A grant of {NumberText.Format(amount)} to {what} was refused: a grant is 0 or more");
            return false;
        }
        var now = Get(total);
        var sum = now + amount;
        if (!(sum <= MaxTotal))
        {
            if (!(now < MaxTotal)) return false;
            Log.Warning(GameLogSource.Save, $"{what}: a grant of {NumberText.Format(amount)} stops at {NumberText.Format(MaxTotal)}, the largest total kept");
            sum = MaxTotal;
        }
        Set(ref total, sum);
        return true;
    }

    /// <summary>Re-keys offset values of an older base onto the current one, in place (see <see cref="Rekey"/>).</summary>
    public void SetValWithStC(ref float[] variable, float previos_startCount)
    {
        var shift = data.startCount - previos_startCount;
        for (var i = 0; i < variable.Length; i++) variable[i] = variable[i] + shift;
    }

    /// <summary>Re-keys an offset value of an older base onto the current one (see <see cref="Rekey"/>).</summary>
    public void SetValWithStC(ref float variable, float previos_startCount) => variable = Rekey(variable, previos_startCount);

    /// <summary>An offset value of the older base <paramref name="previos_startCount"/> moved onto the current
    /// base: v + (new base − old base). Both bases are whole numbers below 2^24, so their difference is exact and
    /// the value is rounded once, which keeps a whole true value exact whenever its new offset value is below
    /// 2^24. Adding the new base first, (v + new base) − old base, would round the sum once it passes 2^24 and
    /// drift a little further at every re-keying.</summary>
    public float Rekey(float value, float previos_startCount) => value + (data.startCount - previos_startCount);
}
