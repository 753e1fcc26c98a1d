namespace FormDash.Game;

/// <summary>The info text of one shop item in a language file; entry i is the info of shop item i.</summary>
public class Products_
{
    public string Info = "";

    /// <summary>The item's title in this language; an empty one keeps the shop item's own title.</summary>
    public string Title = "";
}
