namespace FormDash.Game;

/// <summary>One entry of the booster row as <see cref="MainGameScript.UpdateButtons"/> builds it: the label, the
/// product id the button uses and whether the button is shown. A blank entry has text "", id −1 and show false.</summary>
public class Product_button
{
    public string text;
    public int id;
    public bool show;

    public Product_button(string text, int id, bool show)
    {
        this.text = text;
        this.id = id;
        this.show = show;
    }

    /// <summary>Makes this entry blank again (the row's entries are reused from one rebuild to the next).</summary>
    public void Clear()
    {
        text = "";
        id = -1;
        show = false;
    }
}
