using FormDash.Engine;

namespace FormDash.Game;

/// <summary>The menu's notifier: a two-button question panel whose buttons call an operation of
/// <see cref="MGS"/> by name with <see cref="param_"/>, a typewriter that types queued texts into their text
/// controls one character at a time (once per physics step), and a one-shot notice.</summary>
public class Notifier : Component, IFixedUpdate
{
    // ---- the question panel ----

    /// <summary>The question panel; its animator has the triggers "Open" and "Close".</summary>
    public SceneObject? NotifyCallBackPanel;

    /// <summary>The target whose operations the buttons call.</summary>
    public ChallengePanel? MGS;

    public Text? topNotifyCallBacktext;
    public Text? Button1NotifyCallBackText;
    public Text? Button2NotifyCallBackText;
    public string MethodOn1ButtonName_ = "";
    public string MethodOn2ButtonName_ = "";
    public int param_;

    /// <summary>A question is open and waits for one of its buttons; a second press before the panel has closed
    /// calls nothing, so one question makes one call.</summary>
    public bool IsQuestionOpen { get; private set; }

    // ---- the typewriter ----

    public List<string> queue_string = new();
    public List<Text> queue_text = new();
    public List<float> queue_float = new();
    public List<bool> queue_PauseBeforeNewTurn = new();

    /// <summary>Seconds since the last character.</summary>
    public float timer;

    /// <summary>Position of the next character in the current entry's text.</summary>
    public int index;

    /// <summary>The current entry.</summary>
    public int caret;

    /// <summary>Asks a question: sets the question and the two labels, keeps the two operation names and the
    /// parameter, and opens the panel.</summary>
    public void ShowPanelWithCallBack(string Text, string Button1Text, string Button2Text, string MethodOn1ButtonName,
        string MethodOn2ButtonName, int param)
    {
        if (topNotifyCallBacktext is not null) topNotifyCallBacktext.Value = Text ?? "";
        if (Button1NotifyCallBackText is not null) Button1NotifyCallBackText.Value = Button1Text ?? "";
        if (Button2NotifyCallBackText is not null) Button2NotifyCallBackText.Value = Button2Text ?? "";
        MethodOn1ButtonName_ = MethodOn1ButtonName ?? "";
        MethodOn2ButtonName_ = MethodOn2ButtonName ?? "";
        param_ = param;
        IsQuestionOpen = true;
        if (NotifyCallBackPanel is not null) SetAnimatorTrigger(NotifyCallBackPanel, "Open");
    }

    /// <summary>The first button: calls the first operation with the parameter, then closes the panel.</summary>
    public void OnButton1Press() => Answer(MethodOn1ButtonName_);

    /// <summary>The second button: calls the second operation with the parameter, then closes the panel.</summary>
    public void OnButton2Press() => Answer(MethodOn2ButtonName_);

    private void Answer(string name)
    {
        if (!IsQuestionOpen) return;
        IsQuestionOpen = false;
        try
        {
            if (MGS is null) Runtime.Log.Write(GameLogSource.Notifier, $"Notifier: no target for the operation '{name}'");
            else if (!MGS.CallByName(name, param_)) Runtime.Log.Write(GameLogSource.Notifier, $"Notifier: the target has no operation '{name}'");
        }
        finally
        {
            if (NotifyCallBackPanel is not null) SetAnimatorTrigger(NotifyCallBackPanel, "Close");
        }
    }

    /// <summary>Queues <paramref name="text"/> to be typed into <paramref name="tx"/> at <paramref name="time"/>
    /// seconds per character; typing starts over at the first queued entry. Answers "text is nothing" for an empty
    /// text, otherwise "No callback".</summary>
    public string AddToQueueToType(Text tx, string text, float time, bool PauseBeforeNewTurn)
    {
        queue_string.Add(text ?? "");
        queue_text.Add(tx);
        queue_float.Add(time);
        queue_PauseBeforeNewTurn.Add(PauseBeforeNewTurn);
        timer = 0;
        index = 0;
        caret = 0;
        return string.IsNullOrEmpty(text) ? "text is nothing" : "No callback";
    }

    /// <summary>Types at most one character per physics step: each waits for its entry's period, a space does not
    /// wait, and a finished entry waits one more period before the next begins.</summary>
    public void FixedUpdate()
    {
        if (queue_string.Count == 0) return;
        if (caret >= queue_string.Count)
        {
            ClearQueue();
            return;
        }
        timer += Time.FixedDeltaTime;
        var current = queue_string[caret];
        var nextIsSpace = index < current.Length && current[index] == ' ';
        if (timer < queue_float[caret] && !nextIsSpace) return;
        if (index < current.Length)
        {
            Append(queue_text[caret], current[index]);
            timer = 0;
            index++;
            return;
        }
        caret++;
        if (caret >= queue_string.Count)
        {
            ClearQueue();
            return;
        }
        index = 0;
        timer = 0;
        if (queue_PauseBeforeNewTurn[caret]) return;
        var next = queue_string[caret];
        // An empty entry has no first character; it ends after its own period.
        if (next.Length == 0) return;
        Append(queue_text[caret], next[0]);
        index = 1;
    }

    /// <summary>A one-shot notice: <paramref name="text"/> shows <paramref name="str"/> and the trigger named
    /// <paramref name="type"/> fires on <paramref name="panel"/>.</summary>
    public void ShowNotify(SceneObject panel, Text text, string type, string str)
    {
        if (text is not null) text.Value = str ?? "";
        if (panel is not null) SetAnimatorTrigger(panel, type);
    }

    /// <summary>Without a text to show, the notice does nothing.</summary>
    public void ShowNotify(SceneObject panel, Text text, string type)
    {
    }

    /// <summary>Switches the object's animator on if it is off, then fires the trigger.</summary>
    public void SetAnimatorTrigger(SceneObject gm, string trigger) => AnimatorOps.SetTrigger(gm, trigger);

    private static void Append(Text? target, char c)
    {
        if (target is not null) target.Value += c;
    }

    private void ClearQueue()
    {
        queue_string.Clear();
        queue_text.Clear();
        queue_float.Clear();
        queue_PauseBeforeNewTurn.Clear();
        timer = 0;
        index = 0;
        caret = 0;
    }
}
