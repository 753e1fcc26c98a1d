using FormDash.Engine;

namespace FormDash.Game;

/// <summary>The picture beside a booster button's label: one drawing per kind of booster, shown for the product the
/// button uses now, with the product's strength where it tells something (the pieces cleared, the multiplier).</summary>
public sealed class BoosterIcon : Component
{
    /// <summary>Obstacles cleared (products 0 and 2); <see cref="ReachText"/> shows the pieces cleared.</summary>
    public SceneObject? Clear;

    /// <summary>The catcher (product 1).</summary>
    public SceneObject? Catcher;

    /// <summary>Obstacles to coins (product 3).</summary>
    public SceneObject? ToCoins;

    /// <summary>The crystal breaker (product 4).</summary>
    public SceneObject? Breaker;

    /// <summary>A multiplier (products 6 and 11); <see cref="MultiplierText"/> shows its factor.</summary>
    public SceneObject? Multiplier;

    public Text? ReachText;
    public Text? MultiplierText;

    /// <summary>The shop's other items: a bundle, a track set, the star rescue (product 7), the control defrost (14).</summary>
    public SceneObject? Bundle, Tracks, Rescue, Defrost;

    private int _id = int.MinValue;
    private float _effect = float.NaN;

    /// <summary>Shows the drawing of shop item <paramref name="id"/> of kind <paramref name="itemType"/> (true values).</summary>
    public void ShowItem(int id, float itemType, float effect)
    {
        var other = itemType == ItemTypes.Bundle ? Bundle
            : itemType == ItemTypes.OneTime ? Tracks
            : id == MainGameScript.StarRescueId ? Rescue
            : id == MainGameScript.ControlDefrostId ? Defrost
            : null;
        foreach (var drawing in new[] { Bundle, Tracks, Rescue, Defrost })
            if (drawing is not null && drawing.ActiveSelf != (drawing == other)) drawing.SetActive(drawing == other);
        if (other is not null && other == Tracks) ShowPlace(effect);
        else ShowPlace(float.NaN);
        Show(other is null ? id : -1, effect);
    }

    /// <summary>A track set's drawing: the view of the place of set <paramref name="set"/>, or the plain track for a
    /// set without one; NaN (not a track set) leaves every view off, so a slot looks the same whichever slot it was
    /// copied from.</summary>
    private void ShowPlace(float set)
    {
        if (Tracks is null) return;
        var name = float.IsNaN(set) ? "" : "Set " + NumberText.Format(set);
        var any = false;
        foreach (var child in Tracks.Transform.Children)
        {
            var own = child.GameObject.Name == name;
            any |= own;
            if (child.GameObject.ActiveSelf != own) child.GameObject.SetActive(own);
        }
        if (!any && !float.IsNaN(set)) Tracks.Transform.Find("Road")?.GameObject.SetActive(true);
    }

    /// <summary>Shows the drawing of product <paramref name="id"/> of strength <paramref name="effect"/> (a true value).</summary>
    public void Show(int id, float effect)
    {
        if (id == _id && effect.Equals(_effect)) return;
        _id = id;
        _effect = effect;
        Clear?.SetActive(id is MainGameScript.Cottaw3Id or MainGameScript.Cottaw5Id);
        Catcher?.SetActive(id == MainGameScript.CatchersId);
        ToCoins?.SetActive(id == MainGameScript.Ots1Id);
        Breaker?.SetActive(id == MainGameScript.CrystalBreakersId);
        Multiplier?.SetActive(id is MainGameScript.MultiplierAId or MainGameScript.MultiplierBId);
        var number = NumberText.Format(effect);
        if (ReachText is not null) ReachText.Value = number;
        if (MultiplierText is not null) MultiplierText.Value = "X" + number;
    }
}
