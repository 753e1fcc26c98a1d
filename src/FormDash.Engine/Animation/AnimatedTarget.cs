namespace FormDash.Engine;

/// <summary>The object one curve of a clip animates, and the parts of it that colour, alpha and fill curves write
/// to. The parts are looked up when first needed and again only after a component was added to the object
/// (components are never taken off an object), so each update finds the same parts a fresh look would.</summary>
internal struct AnimatedTarget
{
    public SceneObject? Object;
    public CanvasGroup? Group;
    public IGraphic? Graphic;
    public Image? Image;

    /// <summary>The object's number of components when the parts were looked up, plus one (0: not yet).</summary>
    private int _looked;

    public AnimatedTarget(SceneObject? obj) => Object = obj;

    public void LookUpParts()
    {
        var obj = Object!;
        var seen = obj.ComponentList.Count + 1;
        if (seen == _looked) return;
        _looked = seen;
        Group = obj.GetComponent<CanvasGroup>();
        Graphic = obj.GetComponent<IGraphic>();
        Image = obj.GetComponent<Image>();
    }
}
