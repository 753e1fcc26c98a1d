namespace FormDash.Game;

/// <summary>The text of one challenge in a language file; entry i is the text of the challenge whose id is i.</summary>
public class Challenges_
{
    public string Text = "";
}
