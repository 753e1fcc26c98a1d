using FormDash.Engine;

namespace FormDash.Game;

// The language of the menu: the language button steps through the list, and every text of the menu comes from
// the chosen language file, or from the built-in English where the file has none.
public partial class Main_menu
{
    /// <summary>The menu's fixed labels that follow the language (title line, play label, panel titles, hints).</summary>
    public MenuTexts? Menu_texts;

    /// <summary>The settings panel's row of the chosen language; a tap on it chooses the next one, as the language
    /// button does.</summary>
    public Button? Language_row_button;

    /// <summary>Bound to the language button: chooses the next language of the list (wrapping to the first),
    /// applies it and saves, so the run, the track viewer and the next launch speak the language just chosen.</summary>
    public void Choose_language()
    {
        var x = MathF.Truncate(sl.Get(sl.data.Choosed_language_code));
        var code = x + 1 < languages.Lang.Length ? x + 1 : 0;
        sl.Set(ref sl.data.Choosed_language_code, code);
        languages.ChooseLanguage((int)code);
        Runtime.Sounds.Play("button");
        Load_language(1);
        SaveProgress();
    }

    /// <summary>Applies the chosen language to the menu: type 0 first chooses the stored language, type 1 applies
    /// the one already chosen and also rebuilds the challenge rows and the shop's slot data.</summary>
    public void Load_language(int type)
    {
        if (type == 0) languages.ChooseStored(sl);

        if (Choose_language_button is not null)
        {
            var several = languages.Lang.Length >= 2;
            // The button names the language the menu speaks, as the settings row does; a press moves on to the
            // next one.
            var label = Choose_language_button.GameObject.GetComponentInChildren<Text>(includeInactive: true);
            if (label is not null) label.Value = several ? languages.Texts.name : "";
            Choose_language_button.Interactable = several;
        }
        if (Language_row_button is not null) Language_row_button.Interactable = languages.Lang.Length >= 2;
        if (Choosed_language_text is not null) Choosed_language_text.Value = languages.choosed_language?.name ?? "";

        var texts = languages.Texts;
        var bools = texts.Settings_bools_texts;
        var floats = texts.Settings_floats_texts;
        for (var i = 0; i < SettingsToggles.Length; i++) SetFirstText(SettingsToggles[i], i < bools.Length ? bools[i] : "");
        for (var i = 0; i < SettingsSliders.Length; i++) SetFirstText(SettingsSliders[i], i < floats.Length ? floats[i] : "");
        var comfort = texts.Settings_comfort_texts;
        for (var i = 0; i < Comfort_toggles.Length; i++) SetFirstText(Comfort_toggles[i], i < comfort.Length ? comfort[i] : "");

        // The stored challenges carry the texts of the chosen language, so the save seals them.
        var challenges = sl.data.Challenges ?? [];
        var challengeTexts = texts.Challenges;
        for (var i = 0; i < challengeTexts.Length && i < challenges.Length; i++)
        {
            var j = MathF.Truncate(sl.Get(challenges[i].id));
            if (j >= 0 && j < challengeTexts.Length) challenges[i].Text = challengeTexts[(int)j].Text;
        }

        if (sp is not null)
            for (var i = 0; i < texts.Products.Length && i < sp.Items_.Length; i++)
                sp.Items_[i].Info = texts.Products[i].Info;

        if (SurpriseChestOpenChestButton is not null) SetFirstText(SurpriseChestOpenChestButton.GameObject, Tx(static l => l.Surprise_chest_open_button));
        if (SurpriseChestPanelPriseText is not null) SurpriseChestPanelPriseText.Value = Tx(static l => l.Surprise_chest_result_panel_text);
        if (Offer_button is not null) SetFirstText(Offer_button.GameObject, Tx(static l => l.Offer_accept_button));
        ShowOfferText();
        Menu_texts?.Apply(texts);
        Daily_menu?.ShowTexts();
        ShowServiceRow();

        if (type == 1)
        {
            cp?.InstantiateObjects(false);
            sp?.Assignment();
        }
    }

    /// <summary>A text of the chosen language (complete: the built-in English fills what its file leaves out).</summary>
    private string Tx(Func<Language, string> field) => field(Words);

    /// <summary>The chosen language's texts, the built-in English before any choice.</summary>
    private Language Words => BuiltInLanguage.Or(languages?.choosed_language);

    private static void SetFirstText(SceneObject owner, string value)
    {
        var text = owner.GetComponentInChildren<Text>(includeInactive: true);
        if (text is not null) text.Value = value;
    }
}
