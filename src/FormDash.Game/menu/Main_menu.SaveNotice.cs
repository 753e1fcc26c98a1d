using FormDash.Engine;

namespace FormDash.Game;

// The notice that a damaged save file was mended: shown once, on the menu, in the player's language, when a load
// (in this menu or in a scene before it) found the save file damaged: the progress came back from the copy of the
// save before it, or the game started afresh and the damaged file is kept in the data folder.
public partial class Main_menu
{
    /// <summary>The notice's panel, its text and its button (the scene's; optional).</summary>
    public SceneObject? Save_notice_panel;
    public Text? Save_notice_text;

    /// <summary>What the notice shows now, or null while it is not shown.</summary>
    public SaveRepair? Save_notice { get; private set; }

    /// <summary>At the end of the start sequence: the note of a mended save, taken once, opens the notice.</summary>
    private void ShowSaveNotice()
    {
        if (Save_notice_panel is null || SaveState.Of(Runtime).TakeRepair() is not { } repair) return;
        Save_notice = repair;
        FillSaveNotice();
        SetAnimatorTrigger(Save_notice_panel, "Open");
    }

    /// <summary>The notice's text in the chosen language (again after a change of language).</summary>
    private void FillSaveNotice()
    {
        if (Save_notice is not { } repair || Save_notice_text is null) return;
        var texts = BuiltInLanguage.Or(languages?.choosed_language);
        Save_notice_text.Value = repair.Restored
            ? texts.Save_restored_text
            : repair.KeptAs is { } kept ? texts.Fill(texts.Save_afresh_text, kept) : texts.Save_afresh_empty_text;
    }

    /// <summary>The notice's button (or Escape): closes it.</summary>
    public void CloseSaveNotice()
    {
        if (Save_notice_panel is null || Save_notice is null) return;
        Runtime.Sounds.Play("button");
        Save_notice = null;
        SetAnimatorTrigger(Save_notice_panel, "Close");
    }
}
