using FormDash.Engine;

namespace FormDash.Game;

// The settings panel: switches and sliders whose values live in the progress record, where the game scene reads
// them. Changes go into the record at once; the file is written when the panel closes.
public partial class Main_menu
{
    /// <summary>The panel; its animator has the triggers "Open" and "Close".</summary>
    public SceneObject? SettingsPanel;

    /// <summary>Switch i: its animator has "On" and "Off"; the first text among its children is its label.</summary>
    public SceneObject[] SettingsToggles = [];

    /// <summary>Slider entry i: the first slider among its children is the control, the first text among that
    /// slider's children shows the value, and the first text among the entry's children is its label.</summary>
    public SceneObject[] SettingsSliders = [];

    /// <summary>The comfort switches (0 reduced motion, 1 full screen), made like the switches above; their values are
    /// the host's comfort settings (<see cref="Runtime.Comfort"/>), not the record's.</summary>
    public SceneObject[] Comfort_toggles = [];

    private readonly bool[] _comfortShown = new bool[2];

    public bool[] default_settings_bools = [];
    public float[] default_settings_floats = [];

    /// <summary>The menu's copies of the stored arrays (offset values).</summary>
    public float[] settings_bools = [];
    public float[] settings_floats = [];

    /// <summary>Brings the stored settings up to the scene's rows (new rows take their defaults) and shows them.
    /// Stored entries beyond the rows are kept as they are and not shown.</summary>
    public void LoadSettings()
    {
        var d = sl.data;
        var sliders = SettingsSliders.Length;
        if (sliders > default_settings_floats.Length) Array.Resize(ref default_settings_floats, sliders);
        if (d.Settings_floats is null || d.Settings_floats.Length == 0)
        {
            d.Settings_floats = new float[sliders];
            for (var i = 0; i < sliders; i++) d.Settings_floats[i] = sl.ReturnValue(default_settings_floats[i]);
            SaveProgress();
        }
        else if (d.Settings_floats.Length < sliders)
        {
            var old = d.Settings_floats.Length;
            Array.Resize(ref d.Settings_floats, default_settings_floats.Length);
            for (var i = old; i < d.Settings_floats.Length; i++) d.Settings_floats[i] = sl.ReturnValue(default_settings_floats[i]);
        }
        settings_floats = (float[])d.Settings_floats.Clone();
        for (var i = 0; i < Math.Min(settings_floats.Length, sliders); i++)
        {
            var value = sl.Get(settings_floats[i]);
            var slider = SliderOf(i);
            slider?.SetValueWithoutNotify(MathF.Truncate(value));
            var text = slider?.GameObject.GetComponentInChildren<Text>(includeInactive: true);
            if (text is not null) text.Value = Num(value);
        }

        var toggles = SettingsToggles.Length;
        if (toggles > default_settings_bools.Length) Array.Resize(ref default_settings_bools, toggles);
        if (d.Settings_bools is null || d.Settings_bools.Length == 0)
        {
            d.Settings_bools = new float[toggles];
            for (var i = 0; i < toggles; i++) d.Settings_bools[i] = sl.ReturnValue(default_settings_bools[i] ? 1 : 0);
            SaveProgress();
        }
        else if (d.Settings_bools.Length < toggles)
        {
            var old = d.Settings_bools.Length;
            Array.Resize(ref d.Settings_bools, default_settings_bools.Length);
            for (var i = old; i < d.Settings_bools.Length; i++) d.Settings_bools[i] = sl.ReturnValue(default_settings_bools[i] ? 1 : 0);
        }
        settings_bools = (float[])d.Settings_bools.Clone();
        for (var i = 0; i < Math.Min(settings_bools.Length, toggles); i++)
            if (sl.Get(settings_bools[i]) == 1) SetAnimatorTrigger(SettingsToggles[i], "On");
        SoundSettings.Apply(Runtime, sl);
        ShowComfort();
    }

    /// <summary>Bound to comfort switch <paramref name="index"/>: turns the setting over; the host applies it and keeps
    /// it in its own file.</summary>
    public void ComfortClick(int index)
    {
        var comfort = Runtime.Comfort;
        if (index == 0) comfort.ReducedMotion = !comfort.ReducedMotion;
        else if (index == 1) comfort.FullScreen = !comfort.FullScreen;
        else return;
        Runtime.Sounds.Play("button");
        ShowComfort();
    }

    /// <summary>Slides each comfort switch to its setting, which may also change outside the panel (F11).</summary>
    private void ShowComfort()
    {
        var comfort = Runtime.Comfort;
        for (var i = 0; i < Comfort_toggles.Length && i < _comfortShown.Length; i++)
        {
            var on = i == 0 ? comfort.ReducedMotion : comfort.FullScreen;
            if (on == _comfortShown[i]) continue;
            _comfortShown[i] = on;
            SetAnimatorTrigger(Comfort_toggles[i], on ? "On" : "Off");
        }
    }

    /// <summary>Bound to switch <paramref name="index"/>: turns it over in the record and in the menu's copy.</summary>
    public void SettingBoolClick(int index)
    {
        var stored = sl.data.Settings_bools;
        if (index < 0 || index >= stored.Length || index >= settings_bools.Length || index >= SettingsToggles.Length) return;
        var a = sl.Get(stored[index]);
        var b = a != 0 ? 0f : 1f;
        sl.Set(ref stored[index], b);
        sl.Set(ref settings_bools[index], b);
        SetAnimatorTrigger(SettingsToggles[index], a != 0 ? "Off" : "On");
        Runtime.Sounds.Play("button");
    }

    /// <summary>Bound to the value change of slider <paramref name="index"/>: the value goes into the record and
    /// the menu's copy, and its text shows it.</summary>
    public void SettingsSliderValueChange(int index)
    {
        var stored = sl.data.Settings_floats;
        var slider = SliderOf(index);
        if (slider is null || index >= stored.Length || index >= settings_floats.Length) return;
        var v = slider.Value;
        settings_floats[index] = sl.ReturnValue(v);
        stored[index] = settings_floats[index];
        var text = slider.GameObject.GetComponentInChildren<Text>(includeInactive: true);
        if (text is not null) text.Value = Num(v);
        SoundSettings.Apply(Runtime, sl);
    }

    public void OpenSettingsPanel()
    {
        if (SettingsPanel is null) return;
        Runtime.Sounds.Play("button");
        SetAnimatorTrigger(SettingsPanel, "Open");
    }

    /// <summary>Writes the settings to the file and closes the panel.</summary>
    public void CloseSettingsPanel()
    {
        SaveProgress();
        if (SettingsPanel is not null) SetAnimatorTrigger(SettingsPanel, "Close");
    }

    private Slider? SliderOf(int index) =>
        index >= 0 && index < SettingsSliders.Length ? SettingsSliders[index].GetComponentInChildren<Slider>(includeInactive: true) : null;
}
