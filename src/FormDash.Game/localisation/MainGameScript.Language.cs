namespace FormDash.Game;

public partial class MainGameScript
{
    /// <summary>Chooses the stored language (the first of the list when the stored code names none) and fills the
    /// start hint and the lose text, then the scene's other fixed labels.</summary>
    public void LoadLanguage()
    {
        var code = MathF.Truncate(sl.Get(D.Choosed_language_code));
        var known = code >= 0 && code < language.Lang.Length;
        language.ChooseLanguage(known ? (int)code : 0);
        Start_text.Value = Texts.Press_when_you_are_ready;
        Lose_text.Value = Texts.Lose_text;
        GetComponent<GameSceneTexts>()?.Apply(language.choosed_language);
    }
}
