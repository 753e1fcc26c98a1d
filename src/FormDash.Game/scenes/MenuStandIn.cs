using System.Globalization;
using FormDash.Engine;

namespace FormDash.Game;

/// <summary>The controller of the stand-in menu (scene 0): loads the progress when the scene starts (a first
/// launch writes the fresh record and comes through here once more), chooses the stored language and shows its
/// texts (the built-in English ones where it has none) and the totals, and on Play loads the
/// game scene in the background behind a fade, letting it take over when the fade has ended.</summary>
public sealed class MenuStandIn : Component, IStart, IUpdate, IMenuAnimationEvents
{
    public SaveLoad? sl;
    public Languages? language;
    public Text? Totals;
    public Text? Menu_subtitle;
    public Text? Play_button;
    public Text? Menu_keys_hint;
    public SceneObject? Transition;
    public Image? ProgressBar;

    private SceneLoad? _load;

    public bool IsSurprisePanelPriseShowing { get; set; }

    /// <summary>The game scene is loading behind the transition.</summary>
    public bool IsLeaving => _load is not null;

    public void Start()
    {
        if (sl is null) return;
        if (!sl.Load())
        {
            Runtime.Scenes.LoadScene(0);
            return;
        }
        var d = sl.data;
        var texts = ChooseLanguage(sl.Get(d.Choosed_language_code));
        if (Menu_subtitle is not null) Menu_subtitle.Value = BuiltInTexts.Or(texts?.Menu_subtitle, BuiltInTexts.Menu_subtitle);
        if (Play_button is not null) Play_button.Value = PlayLabel(BuiltInTexts.Or(texts?.Play_button, BuiltInTexts.Play_button));
        if (Menu_keys_hint is not null) Menu_keys_hint.Value = BuiltInTexts.Or(texts?.Menu_keys_hint, BuiltInTexts.Menu_keys_hint);
        if (Totals is not null)
        {
            var culture = CultureInfo.CurrentCulture;
            var record = sl.Get(d.Record);
            var best = BuiltInTexts.Or(texts?.Best_text, BuiltInTexts.Best_text);
            Totals.Value = $"★ {sl.Get(d.Stars).ToString(culture)}     • {sl.Get(d.Coins).ToString(culture)}"
                + (record > 0 ? $"\n{best}  {record.ToString(culture)}" : "");
        }
    }

    /// <summary>The Play button's label: the play sign before the language's word.</summary>
    public static string PlayLabel(string word) => "▶  " + word;

    /// <summary>Chooses the stored language as the game scene does (the first of the list when the code names
    /// none); null without a language list.</summary>
    private Language? ChooseLanguage(float storedCode)
    {
        if (language is null) return null;
        var code = MathF.Truncate(storedCode);
        language.ChooseLanguage(code >= 0 && code < language.Lang.Length ? (int)code : 0);
        return language.choosed_language;
    }

    /// <summary>The Play button: the game scene loads behind the transition.</summary>
    public void Play()
    {
        if (_load is not null || !Runtime.Scenes.IsRegistered(GameScene.Index)) return;
        _load = Runtime.Scenes.LoadSceneAsync(GameScene.Index);
        _load.AllowSceneActivation = false;
        var animator = Transition?.GetComponent<Animator>();
        if (animator is null)
        {
            TransitionAnimIsDone();
            return;
        }
        animator.Enabled = true;
        animator.SetTrigger("Show");
    }

    public void TransitionAnimIsDone()
    {
        if (_load is not null) _load.AllowSceneActivation = true;
    }

    public void Update()
    {
        if (_load is not null && ProgressBar is not null) ProgressBar.FillAmount = _load.Progress / 0.9f;
    }
}
