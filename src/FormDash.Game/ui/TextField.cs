using System.Globalization;
using System.Text;
using FormDash.Engine;

namespace FormDash.Game;

/// <summary>A one-line text field: the characters typed while a tap on it would reach it (nothing covers it) are
/// added at the end, Backspace takes the last one away, and a caret blinks after the text. Control characters are
/// not taken, and the text holds at most <see cref="MaxLength"/> UTF-16 units.</summary>
internal sealed class TextField : Component, IUpdate
{
    private const float Blink = 0.5f;

    private Text _shown = null!;
    private string _value = "";
    private float _age;

    public int MaxLength { get; private set; }

    public string Value
    {
        get => _value;
        set
        {
            _value = value.Length > MaxLength ? value[..MaxLength] : value;
            _age = 0;
            Show();
            Changed?.Invoke();
        }
    }

    /// <summary>Raised after every change of <see cref="Value"/>.</summary>
    public event Action? Changed;

    /// <summary>A field in <paramref name="parent"/>: a light box taking touches, its text left-aligned in it.</summary>
    public static TextField Create(SceneObject parent, string name, float x, float y, float width, float height, string value, int maxLength,
        float size)
    {
        var box = Ui.Panel(parent, name, x, y, width, height, Color.Hex("F4F6FB"), radius: 24, blocksTouches: true).GameObject;
        var text = Ui.Label(box, "Text", 0, 0, width - 60, height - 16, "", size, Ui.Ink, bold: true, align: TextAlign.Left);
        text.Wrap = false;
        var field = box.AddComponent(new TextField { MaxLength = maxLength });
        field._shown = text;
        field.Value = value;
        box.Scene!.Keys.BindText(box, field.Type);
        box.Scene.Keys.Bind(Key.Backspace, box, field.Erase);
        return field;
    }

    public void Type(int codePoint)
    {
        if (!Rune.IsValid(codePoint)) return;
        var rune = new Rune(codePoint);
        if (Rune.IsControl(rune) || Rune.GetUnicodeCategory(rune) is UnicodeCategory.Format or UnicodeCategory.LineSeparator
                or UnicodeCategory.ParagraphSeparator or UnicodeCategory.Surrogate or UnicodeCategory.PrivateUse)
            return;
        var added = rune.ToString();
        if (_value.Length + added.Length > MaxLength) return;
        Value = _value + added;
    }

    /// <summary>Takes the last character away (a letter with its marks, or a pair that makes one emoji).</summary>
    public void Erase()
    {
        if (_value.Length == 0) return;
        var elements = StringInfo.ParseCombiningCharacters(_value);
        Value = _value[..elements[^1]];
    }

    public void Update()
    {
        var was = (int)(_age / Blink) % 2;
        _age += Time.UnscaledDeltaTime;
        if ((int)(_age / Blink) % 2 != was) Show();
    }

    private void Show()
    {
        if (_shown is null) return;
        _shown.Value = (int)(_age / Blink) % 2 == 0 ? _value + "|" : _value;
    }
}
