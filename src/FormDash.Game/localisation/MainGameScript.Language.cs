namespace FormDash.Game;

public partial class MainGameScript
{
    /// <summary>Chooses the stored language (as every scene does, <see cref="Languages.ChooseStored"/>) and fills
    /// the start hint and the lose text, then the scene's other fixed labels.</summary>
    public void LoadLanguage()
    {
        language.ChooseStored(sl);
        // The first run's ready panel also says that a form can be chosen before the start.
        Start_text.Value = Daily is not null ? Texts.Daily_ready_text : Lesson is { IsActive: true } ? Texts.Lesson_ready_text : Texts.Press_when_you_are_ready;
        Lose_text.Value = Texts.Lose_text;
        GetComponent<GameSceneTexts>()?.Apply(language.choosed_language);
    }
}
