namespace FormDash.Game;

/// <summary>One owned product. Every number is an offset value of the record's base; the index in
/// <see cref="Data.Products"/> is the product id.</summary>
public class Product
{
    public float id;
    public float type;
    public float count;
    public float effect;
    public float button_use;

    /// <summary>A blank with plain zeros, to be filled in.</summary>
    public Product()
    {
    }

    /// <summary>A product from true values, stored as offset values of the store's current base.</summary>
    public Product(float id_, float type_, float count_, float effect_, float button_use_, SaveLoad sl)
    {
        sl.Set(ref id, id_);
        sl.Set(ref type, type_);
        sl.Set(ref count, count_);
        sl.Set(ref effect, effect_);
        sl.Set(ref button_use, button_use_);
    }
}
