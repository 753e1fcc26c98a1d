namespace FormDash.Game;

/// <summary>The info text of one shop item in a language file; entry i is the info of shop item i.</summary>
public class Products_
{
    public string Info = "";
}
