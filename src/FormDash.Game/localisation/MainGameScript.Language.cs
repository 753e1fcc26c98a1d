namespace FormDash.Game;

public partial class MainGameScript
{
    /// <summary>Chooses the stored language (as every scene does, <see cref="Languages.ChooseStored"/>) and fills
    /// the start hint and the lose text, then the scene's other fixed labels.</summary>
    public void LoadLanguage()
    {
        language.ChooseStored(sl);
        Start_text.Value = Texts.Press_when_you_are_ready;
        Lose_text.Value = Texts.Lose_text;
        GetComponent<GameSceneTexts>()?.Apply(language.choosed_language);
    }
}
