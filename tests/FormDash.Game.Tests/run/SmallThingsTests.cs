using System.Numerics;
using System.Text.Json;
using System.Text.RegularExpressions;
using FormDash.Engine;

namespace FormDash.Game.Tests;

/// <summary>The small things a player notices, on the real scenes and in the language files: a sign while the sound is
/// muted, the cover's texts never over the screen it covers, the menu's offer clear of the body that runs behind it,
/// key names in the player's language and one form of address in each language.</summary>
public class SmallThingsTests
{
    private static float Shown(SceneObject obj)
    {
        var alpha = 1f;
        for (var t = obj.Transform; t is not null; t = t.Parent)
            if (t.GameObject.GetComponent<CanvasGroup>() is { } group) alpha *= group.Alpha;
        return obj.ActiveInHierarchy ? alpha : 0;
    }

    [Theory]
    [InlineData(GameScene.Index)]
    [InlineData(MenuScene.Index)]
    public void A_sign_shows_while_the_sound_is_muted_and_goes_when_it_is_back(int scene)
    {
        using var run = new GameRun(seed: 3, ads: "none", startScene: scene);
        run.Frames(30);
        var sign = run.Scene.Find("Muted")!;
        Assert.Equal(0f, Shown(sign));
        run.Runtime.Sounds.ToggleMute();
        run.Frames(1);
        Assert.Equal(1f, Shown(sign));
        // It takes no touch: the controls near it still answer.
        Assert.False(run.Scene.Ui.WouldTap(sign));
        run.Runtime.Sounds.ToggleMute();
        run.Frames(1);
        Assert.Equal(0f, Shown(sign));
    }

    [Fact]
    public void The_covers_texts_come_in_only_once_it_hides_the_lose_panel_and_go_first_when_it_lifts()
    {
        using var run = new GameRun(seed: 3, ads: "none");
        run.Ready();
        var mgs = run.Mgs;
        run.Tap(mgs.Start_info_panel);
        run.CrashAtNextGate();
        Assert.True(run.Until(() => ScreenState.LoseShown(mgs.Lose_panel), 3f));
        var cover = mgs.Front_panel.GetComponent<CanvasGroup>()!;
        var title = mgs.Front_panel.Transform.Find("Title")!.GameObject.GetComponent<Text>()!;
        run.Key(Key.R);
        var seen = 0;
        while (mgs.IsStartRestarting && seen < 120)
        {
            // Over a screen still showing through, the cover has no text of its own.
            if (cover.Alpha < 0.7f) Assert.Equal(0f, title.Color.A);
            run.Frames(1);
            seen++;
        }
        Assert.False(mgs.IsStartRestarting);
        // Lifting: the texts are gone while the cover is still nearly opaque.
        for (var i = 0; i < 30 && cover.Alpha > 0; i++)
        {
            if (cover.Alpha < 0.8f) Assert.Equal(0f, title.Color.A);
            run.Frames(1);
        }
    }

    [Fact]
    public void The_menus_offer_and_chest_stand_clear_of_the_body_running_behind_the_menu()
    {
        using var run = new GameRun(seed: 3, ads: "none", startScene: MenuScene.Index);
        run.Frames(30);
        var attract = run.Scene.FindComponent<AttractRun>()!;
        var camera = run.Scene.MainCamera!;
        var menu = new[] { "Offer backdrop", "Offer text", "Offer button", "Chest button" }
            .Select(n => (n, run.Scene.Find(n)!.GetComponent<UiRect>()!.CanvasRect)).ToList();
        for (var step = 0; step < 60; step++)
        {
            // The attract's body is only posed for drawn frames: pose it as a drawn frame would.
            attract.BeforeDraw();
            run.Frames(5);
            foreach (var form in attract.Forms.Where(f => f.ActiveInHierarchy))
            {
                var size = FormGeometry.Size(Enum.Parse<Form>(form.Name));
                var at = form.Transform.Position;
                var body = CanvasPoint.Of(camera, at - new Vector3(size.X / 2, 0, size.Z / 2), at + new Vector3(size.X / 2, size.Y, size.Z / 2));
                foreach (var (name, rect) in menu) Assert.False(CanvasRects.Overlap(rect, body), $"the menu's {name} lies over the running body");
            }
        }
    }

    private static Dictionary<string, string> Texts(string file)
    {
        var texts = new Dictionary<string, string>();
        void Walk(JsonElement e, string at)
        {
            switch (e.ValueKind)
            {
                case JsonValueKind.String: texts[at] = e.GetString()!; break;
                case JsonValueKind.Array: { var i = 0; foreach (var x in e.EnumerateArray()) Walk(x, $"{at}[{i++}]"); break; }
                case JsonValueKind.Object: foreach (var p in e.EnumerateObject()) if (p.Name != "Plural_rules") Walk(p.Value, at.Length > 0 ? at + "." + p.Name : p.Name); break;
            }
        }
        using var json = JsonDocument.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "assets", "Languages", file + ".json")));
        Walk(json.RootElement, "");
        return texts;
    }

    [Theory]
    [InlineData("Russian", "Пробел")]
    [InlineData("German", "Leertaste")]
    public void The_keys_are_named_in_the_players_language(string file, string space)
    {
        var texts = Texts(file);
        Assert.Contains(space, texts["Start_keys_hint"]);
        Assert.Contains(space, texts["Menu_keys_hint"]);
        var english = texts.Where(t => Regex.IsMatch(t.Value, @"\bSpace\b")).Select(t => t.Key).ToList();
        Assert.True(english.Count == 0, "English key names in " + string.Join(", ", english));
    }

    [Theory]
    // Russian addresses the player with "вы" throughout: no informal imperative, no "ты" form of a verb.
    [InlineData("Russian", @"(?i)\b(собери|нажми|имей|побей|разбей|заверши|меняй|проходи|выбери|сыграй|посмотри|накопи|поставь|пройди)\b|\bты\b|\w+(ешь|ишь)\b")]
    // German says "du" throughout: no formal "Sie", "Ihr" or "Ihnen".
    [InlineData("German", @"\b(Sie|Ihr|Ihre|Ihren|Ihnen)\b")]
    public void Each_language_keeps_to_one_form_of_address(string file, string other)
    {
        var odd = Texts(file).Where(t => Regex.IsMatch(t.Value, other)).Select(t => $"{t.Key}: {t.Value}").ToList();
        Assert.True(odd.Count == 0, string.Join("\n", odd));
    }
}
