namespace FormDash.Game;

public partial class MainGameScript
{
    public void LoadLanguage() { }
}
