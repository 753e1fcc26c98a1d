using System.Numerics;
using FormDash.Engine;

namespace FormDash.Game;

/// <summary>The online board's name question, over the active scene: the name other players will see, ready to
/// change (the profile's name, at first the system's login name), before the player is registered at the board. After
/// a refusal it says why, in the board's words. "Use this name" (Enter) takes the name in the field; "Not now" (Escape)
/// registers nothing. It tells its answer once, whatever ends it.</summary>
internal sealed class BoardNamePrompt : Component, IUpdate, IDestroyed
{
    private Action<string?> _answered = null!;
    private CanvasGroup _group = null!;
    private SceneObject _card = null!;
    private bool _ended;
    private float _age;

    public TextField Field { get; private set; } = null!;

    public Button TakeButton { get; private set; } = null!;

    public Button CloseButton { get; private set; } = null!;

    /// <summary>The refusal line shown, or null.</summary>
    public Text? Refusal { get; private set; }

    /// <param name="refusal">Null for the first question; after a refusal the board's reason ("" when it gave none).</param>
    public static BoardNamePrompt Open(Scene scene, string name, string? refusal, Language? language, Action<string?> answered)
    {
        var texts = BuiltInLanguage.Or(language);
        var root = Ui.Canvas(scene, "Board name", GameServiceOverlay.SortOrder);
        var group = root.AddComponent(new CanvasGroup { Alpha = 0.5f });
        Ui.Backdrop(root, "Backdrop", Color.Hex("0B0F1AE6"));
        var card = Ui.Panel(root, "Card", 0, 0, 900, 900, Color.Hex("263044"), radius: 44, blocksTouches: true).GameObject;
        card.Transform.LocalScale = new Vector3(0.92f, 0.92f, 1);
        var prompt = root.AddComponent(new BoardNamePrompt());
        prompt._answered = answered;
        prompt._group = group;
        prompt._card = card;
        Ui.Label(card, "Title", 0, 350, 800, 100, texts.Board_name_title, 58, Ui.Paper, bold: true);
        Ui.Label(card, "Text", 0, 215, 800, 150, texts.Board_name_text, 40, Color.Hex("C9D3E6"));
        prompt.Field = TextField.Create(card, "Name field", 0, 60, 780, 120, name, GameServiceProfile.MaxNameLength, 52);
        if (refusal is not null)
        {
            var line = refusal.Length > 0 ? DisplayText.Fill(texts.Board_name_refused_text, refusal) : texts.Board_name_refused_plain_text;
            prompt.Refusal = Ui.Label(card, "Refusal", 0, -65, 800, 110, line, 36, Color.Hex("FF8A80"));
        }
        prompt.TakeButton = Ui.Button(card, "Use name button", 0, -210, 620, 130, Ui.Good, texts.Board_name_ok_button, 50, prompt.Take);
        prompt.CloseButton = Ui.Button(card, "Name not now button", 0, -355, 620, 110, Color.Hex("3A4660"), texts.Game_service_not_now_button, 46,
            () => prompt.End(null));
        prompt.Field.Changed += prompt.Check;
        prompt.Check();
        scene.Keys.Bind(Key.Enter, prompt.TakeButton);
        scene.Keys.Bind(Key.Escape, prompt.CloseButton);
        return prompt;
    }

    /// <summary>Leaves the question unanswered ("not now").</summary>
    public void Close() => End(null);

    private void Check() => TakeButton.Interactable = Field.Value.Trim().Length > 0;

    private void Take()
    {
        var name = Field.Value.Trim();
        if (name.Length > 0) End(name);
    }

    public void Update() => GameServiceOverlay.FadeIn(ref _age, Time.UnscaledDeltaTime, _group, _card);

    private void End(string? name)
    {
        if (_ended) return;
        _ended = true;
        Runtime.Sounds.Play("button");
        Destroy(GameObject);
        _answered(name);
    }

    public void OnDestroyed()
    {
        // The scene went away under the question: not answered, asked again at the next sign-in.
        if (_ended) return;
        _ended = true;
        _answered(null);
    }
}
