using FormDash.Engine;

namespace FormDash.Game;

/// <summary>The notifier's question panel over the menu: a backdrop that takes every touch, holding a card with the
/// question and two buttons, a tick for the first and a cross for the second, each with a label below its sign.</summary>
internal static class NotifierBuilder
{
    /// <summary>Builds the panel and its notifier on <paramref name="canvas"/>; the second button (the "no" answer)
    /// joins <paramref name="closeButtons"/>, so Escape declines.</summary>
    public static Notifier Build(SceneObject canvas, List<Button> closeButtons)
    {
        var root = Ui.Cover(canvas, "Question panel");
        root.AddComponent(new CanvasGroup { Alpha = 0 });
        Ui.Backdrop(root, "Backdrop", Color.Hex("10141FB8"));
        var card = Ui.Panel(root, "Card", 0, 60, 880, 560, Color.Hex("263044"), radius: 48, blocksTouches: true);
        card.Border = Color.Hex("FFFFFF30");
        var notifier = root.AddComponent(new Notifier { NotifyCallBackPanel = root });
        notifier.topNotifyCallBacktext = Ui.Label(card.GameObject, "Question", 0, 100, 780, 240, "", 50, Ui.Paper, bold: true);
        notifier.Button1NotifyCallBackText = Answer(card.GameObject, "Question yes button", -190, Ui.Good, "✓", notifier.OnButton1Press, out _);
        notifier.Button2NotifyCallBackText = Answer(card.GameObject, "Question no button", 190, Ui.Danger, "×", notifier.OnButton2Press, out var no);
        closeButtons.Add(no);
        root.AddComponent(new Animator { Controller = MenuAnimations.Panel("Question panel") });
        return notifier;
    }

    /// <summary>An answer button with its sign; answers the label below the sign.</summary>
    private static Text Answer(SceneObject card, string name, float x, Color color, string sign, Action onClick, out Button button)
    {
        button = Ui.Button(card, name, x, -150, 300, 160, color, "", 36, onClick);
        var label = Ui.LabelOf(button);
        label.Transform.LocalPosition = label.Transform.LocalPosition with { Y = -52 };
        label.GameObject.GetComponent<UiRect>()!.Size = new System.Numerics.Vector2(280, 48);
        Ui.Label(button.GameObject, "Sign", 0, 14, 120, 110, sign, 80, Ui.Paper, bold: true);
        return label;
    }
}
