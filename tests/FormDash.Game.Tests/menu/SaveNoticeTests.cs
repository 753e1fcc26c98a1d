using FormDash.Engine;

namespace FormDash.Game.Tests;

/// <summary>A damaged save found at a load is told once, on the menu, in the player's language: restored from the copy
/// before it, or started afresh with the damaged file kept.</summary>
public class SaveNoticeTests
{
    private static readonly string[] Languages = ["English", "Russian", "German"];

    /// <summary>A menu whose save holds 27 stars in the file and 24 in its copy before it, the player's language
    /// chosen, and the file damaged before the menu starts (the copy removed when <paramref name="copy"/> is false).</summary>
    private static MenuFixture Damaged(bool copy, int language, string damage = "garbage")
    {
        var fx = new MenuFixture(save: sl =>
        {
            sl.Set(ref sl.data.Choosed_language_code, language);
            sl.Set(ref sl.data.Stars, 24);
            sl.Save(false);
            sl.Set(ref sl.data.Stars, 27);
        }, start: false);
        File.WriteAllText(Path.Combine(fx.Folder, SaveLoad.FileName), damage);
        if (!copy) File.Delete(Path.Combine(fx.Folder, FileStorage.PreviousName(SaveLoad.FileName)));
        fx.Runtime.Start(MenuScene.Index);
        fx.Frames(2);
        return fx;
    }

    private static Language Texts(int code) => System.Text.Json.JsonSerializer.Deserialize<Language>(
        File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "assets", "Languages", Languages[code] + ".json")),
        new System.Text.Json.JsonSerializerOptions { IncludeFields = true })!;

    private static bool Shown(MenuFixture fx) =>
        fx.State(fx.Find("Save notice panel")) == "Open" && fx.Find("Save notice panel").GetComponent<CanvasGroup>()!.Alpha > 0.9f;

    public static TheoryData<bool, int> Cases()
    {
        var data = new TheoryData<bool, int>();
        foreach (var copy in new[] { true, false })
            for (var language = 0; language < Languages.Length; language++)
                data.Add(copy, language);
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_menu_tells_once_in_the_players_language_what_became_of_a_damaged_save(bool copy, int language)
    {
        using var fx = Damaged(copy, language);
        fx.Ready();
        Assert.True(fx.Until(() => Shown(fx), 2f), "the notice did not show");
        var texts = Texts(copy ? language : 0); // a fresh record speaks the device's language, English here
        var kept = Path.GetFileName(Assert.Single(Directory.GetFiles(fx.Folder, SaveLoad.DamagedPrefix + "*")));
        var shown = fx.Mm.Save_notice_text!.Value;
        if (copy) Assert.Equal(texts.Save_restored_text, shown);
        else
        {
            Assert.Contains(kept, shown);
            Assert.Equal(texts.Fill(texts.Save_afresh_text, kept!), shown);
        }
        Assert.Equal(texts.Save_notice_title, fx.Find("Save notice panel").Transform.Find("Card")!.Find("Title")!.GameObject.GetComponent<Text>()!.Value);
        Assert.Equal(copy ? "24" : "0", fx.Mm.Stars!.Value);
        // The notice covers the menu: Play waits under it; Escape closes it.
        Assert.False(fx.Reachable("Play button"));
        fx.Key(Key.Escape);
        Assert.True(fx.Until(() => fx.Reachable("Play button"), 1f));
        // Once: the next visit of the menu says nothing more.
        fx.Restart();
        fx.Seconds(0.5f);
        Assert.NotEqual("Open", fx.State(fx.Find("Save notice panel")));
        Assert.Empty(fx.Problems);
    }

    [Fact]
    public void An_emptied_save_without_a_copy_starts_afresh_and_says_so_without_naming_a_kept_file()
    {
        using var fx = Damaged(copy: false, language: 0, damage: "");
        fx.Ready();
        Assert.True(fx.Until(() => Shown(fx), 2f), "the notice did not show");
        Assert.Equal(Texts(0).Save_afresh_empty_text, fx.Mm.Save_notice_text!.Value);
        Assert.Empty(Directory.GetFiles(fx.Folder, SaveLoad.DamagedPrefix + "*"));
        fx.Tap("Save notice button");
        Assert.True(fx.Until(() => fx.Reachable("Play button"), 1f));
    }

    [Fact]
    public void A_save_that_loads_shows_no_notice()
    {
        using var fx = new MenuFixture(save: sl => sl.Set(ref sl.data.Stars, 5));
        fx.Ready();
        fx.Seconds(0.5f);
        Assert.NotEqual("Open", fx.State(fx.Find("Save notice panel")));
        Assert.True(fx.Reachable("Play button"));
    }

    [Fact]
    public void A_save_damaged_before_a_run_is_told_on_the_menu_after_it()
    {
        using var run = new GameRun(seed: 2);
        run.Ready();
        File.WriteAllText(Path.Combine(run.Folder, SaveLoad.FileName), "garbage");
        // The next scene's load finds the damage; the run goes on from the copy before it, and the menu tells it.
        run.Runtime.Scenes.LoadScene(GameScene.Index);
        run.Frames(3);
        run.Ready();
        Assert.NotNull(run.Store.PendingRepair);
        run.Runtime.Scenes.LoadScene(MenuScene.Index);
        Assert.True(run.Until(() => run.Scene.Find("Save notice panel") is { } panel && panel.GetComponent<Animator>()!.State == "Open", 3f),
            "the menu did not tell of the damaged save");
    }
}
