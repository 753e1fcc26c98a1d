namespace FormDash.Engine;

/// <summary>The scene's keys. A key stands for an on-screen control: it acts only where a tap on the middle of that
/// control would, so never while the control is hidden, faded out, not interactable, or covered by an element that
/// takes touches (a panel or an overlay above it). One press acts on the first control bound to the key that a tap
/// would reach, in the order bound; the others bound to it are left alone, as a tap presses one control.</summary>
public sealed class KeyBindings
{
    private readonly UiSystem _ui;
    private readonly Dictionary<Key, List<Binding>> _bindings = new();
    private readonly List<TextBinding> _text = new();

    /// <summary>Bindings checked against the scene's canvases.</summary>
    internal KeyBindings(UiSystem ui) => _ui = ui;

    /// <summary>The key clicks <paramref name="button"/>: it runs the button's click listeners when a tap on the
    /// button would.</summary>
    public void Bind(Key key, Button button)
    {
        ArgumentNullException.ThrowIfNull(button);
        Add(key, new Binding(button.GameObject, () => button.OnClick.Invoke()));
    }

    /// <summary>The key runs <paramref name="action"/> when a tap on the middle of <paramref name="control"/> (a
    /// canvas element that takes touches) would reach it.</summary>
    public void Bind(Key key, SceneObject control, Action action)
    {
        ArgumentNullException.ThrowIfNull(control);
        ArgumentNullException.ThrowIfNull(action);
        Add(key, new Binding(control, action));
    }

    /// <summary>For a scene with no on-screen controls (the host's demonstration): the key runs
    /// <paramref name="action"/> unless an element that takes touches lies at the middle of the canvas (a panel or
    /// an overlay).</summary>
    public void BindWithoutControl(Key key, Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        Add(key, new Binding(null, action));
    }

    /// <summary>Typed characters go to <paramref name="typed"/> while a tap on the middle of <paramref name="control"/>
    /// (a text field) would reach it; of several such fields, the last bound takes them.</summary>
    public void BindText(SceneObject control, Action<int> typed)
    {
        ArgumentNullException.ThrowIfNull(control);
        ArgumentNullException.ThrowIfNull(typed);
        _text.Add(new TextBinding(control, typed));
    }

    /// <summary>Whether a text field takes typed characters now (the host then leaves its own letter keys alone).</summary>
    public bool TakesText => FindText() is not null;

    /// <summary>Hands a typed character to the text field that takes it; answers whether one did.</summary>
    public bool Type(int codePoint, ILog log)
    {
        var binding = FindText();
        if (binding is null) return false;
        try { binding.Typed(codePoint); }
        catch (Exception e) { log.Exception(LogSource.Input, e, "a typed character"); }
        return true;
    }

    private TextBinding? FindText()
    {
        for (var i = _text.Count - 1; i >= 0; i--)
        {
            var b = _text[i];
            if (b.Control.IsDestroyed)
            {
                _text.RemoveAt(i);
                continue;
            }
            if (_ui.WouldTap(b.Control)) return b;
        }
        return null;
    }

    public void Unbind(Key key) => _bindings.Remove(key);

    public bool IsBound(Key key) => _bindings.ContainsKey(key);

    /// <summary>Whether a press of <paramref name="key"/> would act now.</summary>
    public bool CanAct(Key key) => Find(key) is not null;

    /// <summary>Runs the operation of the first control bound to the key that a tap would reach; answers whether
    /// one acted.</summary>
    public bool Press(Key key, ILog log)
    {
        var binding = Find(key);
        if (binding is null) return false;
        try { binding.Action(); }
        catch (Exception e) { log.Exception(LogSource.Input, e, $"the key {key}"); }
        return true;
    }

    private Binding? Find(Key key)
    {
        if (!_bindings.TryGetValue(key, out var list)) return null;
        for (var i = 0; i < list.Count; i++)
        {
            var b = list[i];
            if (b.Control is null ? !_ui.IsCovered(System.Numerics.Vector2.Zero) : _ui.WouldTap(b.Control)) return b;
        }
        return null;
    }

    private void Add(Key key, Binding binding)
    {
        if (!_bindings.TryGetValue(key, out var list)) _bindings[key] = list = new List<Binding>();
        list.Add(binding);
    }

    private sealed record Binding(SceneObject? Control, Action Action);

    private sealed record TextBinding(SceneObject Control, Action<int> Typed);
}
