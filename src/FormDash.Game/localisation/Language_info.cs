namespace FormDash.Game;

/// <summary>One entry of the language list: the language file's name without ".json".</summary>
public class Language_info
{
    public string path = "";
}
