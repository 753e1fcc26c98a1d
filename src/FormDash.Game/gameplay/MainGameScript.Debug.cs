/*
 * Writes the run's state into DebugText through one format string and one reused array. Update
 * calls RefreshDebugText each frame, which takes new text from DebugState only while DebugMode is
 * on and FreezeDebug is off. The freeze pair flips that flag and swaps the closing hint inside the
 * text already shown.
 */
namespace FormDash.Game;

// The debug overlay: the run's state as text, refreshed every frame while on, frozen while its control is held.
public partial class MainGameScript
{
    public const string DebugFormat =
        "DebugMode={0}, \r\nIsTransformation={1}, \r\nIsShowingInfo1={2}, \r\nIsShowingInfo2={3}, \r\nLeft_value={4}, Current_form={5}, Right_value={6}, \r\nMove={7}, \r\nSpeed={8}, \r\nMultiplication={16}, \r\nContinued={17}, \r\nTracks.Count={9}, \r\nIsStartRestarting={10}, \r\nFPS={11}, \r\nframeCount={12}, \r\nrenderedFrameCount={13}, \r\nsettings_bools[0]={14}, \r\nsettings_bools[1]={15}\r\n[press to freeze]";

    /// <summary>
    /// Must match the end of DebugFormat exactly, or Replace finds nothing and the hint stays
    /// unchanged.
    /// </summary>
    private const string FreezeHint = "[press to freeze]";
    private const string UnfreezeHint = "[take off to unfreeze]";

    /// <summary>
    /// One slot for each placeholder, {0} to {17}; a higher index in the format would make
    /// string.Format throw.
    /// </summary>
    private readonly object[] _debugValues = new object[18];

    /// <summary>Switches the overlay on or off.</summary>
    public void CloseOrOpenDebug()
    {
        DebugMode = !DebugMode;
        DebugText.GameObject.SetActive(DebugMode);
    }

    /// <summary>Freezes the overlay's text while the control is held.</summary>
    public void FreezeDebugOn()
    {
        FreezeDebug = true;
        // Lasts until release, since a set FreezeDebug keeps RefreshDebugText from overwriting it.
        DebugText.Value = DebugText.Value.Replace(FreezeHint, UnfreezeHint);
    }

    /// <summary>Lets the overlay's text move again.</summary>
    public void FreezeDebugOff()
    {
        FreezeDebug = false;
        DebugText.Value = DebugText.Value.Replace(UnfreezeHint, FreezeHint);
    }

    /// <summary>The overlay's text of this moment.</summary>
    public string DebugState()
    {
        var v = _debugValues;
        v[0] = Flag(DebugMode);
        v[1] = Flag(IsTransformation);
        v[2] = Flag(IsShowingInfo1);
        v[3] = Flag(IsShowingInfo2);
        v[4] = Num(sl.Get(Left_value));
        v[5] = Num(sl.Get(Current_form));
        v[6] = Num(sl.Get(Right_value));
        v[7] = Flag(Move);
        v[8] = Num(Speed);
        v[9] = Tracks.Count.ToString(System.Globalization.CultureInfo.InvariantCulture);
        v[10] = Flag(IsStartRestarting);
        v[11] = Num(fps);
        v[12] = Time.FrameCount.ToString(System.Globalization.CultureInfo.InvariantCulture);
        v[13] = Time.RenderedFrameCount.ToString(System.Globalization.CultureInfo.InvariantCulture);
        // Reads as False while settings_bools is null or too short, so the overlay also works
        // before LoadSettings.
        v[14] = Flag(SettingFlag(0));
        v[15] = Flag(SettingFlag(1));
        // Slots 16 and 17 print between Speed and Tracks.Count: the format picks by index, not by
        // fill order.
        v[16] = Num(sl.Get(Multiplication));
        v[17] = Num(sl.Get(Continued));
        return string.Format(System.Globalization.CultureInfo.InvariantCulture, DebugFormat, v);
    }

    private void RefreshDebugText()
    {
        if (DebugMode && !FreezeDebug && DebugText is not null) DebugText.Value = DebugState();
    }

    private static string Flag(bool value) => value ? "True" : "False";
}
