using System.Numerics;
using FormDash.Engine;

namespace FormDash.Game.Tests;

/// <summary>The run's booster column on the real game scene: with all seven buttons up, each with its own picture, its
/// label in the run's language and its key, the column and the defrosts' count under it stay on the screen, clear of
/// one another and of the form panels.</summary>
public class BoosterColumnTests
{


    /// <summary>A run ready to start with every booster owned, the defrost too, and a crystal touched, so the
    /// crystal breakers' button is up as well.</summary>
    private static GameRun AllSeven(string language)
    {
        var run = new GameRun(seed: 3, ads: "none", deviceLanguage: language);
        run.Ready();
        Boosters.Own(run, (MainGameScript.Cottaw3Id, 2), (MainGameScript.CatchersId, 3), (MainGameScript.Cottaw5Id, 4), (MainGameScript.Ots1Id, 5),
            (MainGameScript.CrystalBreakersId, 6), (MainGameScript.MultiplierAId, 7), (MainGameScript.MultiplierBId, 8), (MainGameScript.ControlDefrostId, 2));
        run.Runtime.Scenes.LoadScene(GameScene.Index);
        run.Frames(2);
        run.Ready();
        run.Mgs.Crystals.Add(run.Scene.Create("A crystal touched"));
        run.Mgs.UpdateButtons();
        run.Seconds(0.5f);
        return run;
    }

    [Theory]
    [InlineData("English", new[] { "COTTAW3 - 2", "Catchers - 3", "COTTAW5 - 4", "OTS1 - 5", "Crystal breakers - 6", "Multipliers A - 7", "Multipliers B - 8" }, "Control defrosts - 2")]
    [InlineData("Russian", new[] { "COTTAW3 - 2", "Ловцы - 3", "COTTAW5 - 4", "OTS1 - 5", "Крушители - 6", "Множители A - 7", "Множители B - 8" }, "Разморозки - 2")]
    [InlineData("German", new[] { "COTTAW3 - 2", "Fänger - 3", "COTTAW5 - 4", "OTS1 - 5", "Brecher - 6", "Multiplikator A - 7", "Multiplikator B - 8" }, "Enteiser - 2")]
    public void All_seven_buttons_read_in_the_runs_language_and_the_column_stays_on_the_screen(string language, string[] labels, string defrosts)
    {
        using var run = AllSeven(language);
        var mgs = run.Mgs;
        Assert.Equal(labels, Boosters.Row(run, 7));
        Assert.Equal(defrosts, mgs.Control_defrosts_text.Value);

        // Each shows the picture of its own booster.
        var pictures = new[] { "Clear", "Catcher", "Clear", "To coins", "Breaker", "Multiplier", "Multiplier" };
        for (var b = 0; b < 7; b++)
        {
            var icon = mgs.Buttons[b].Transform.Find("Icon")!;
            var shown = icon.Children.Where(c => c.GameObject.ActiveSelf).Select(c => c.GameObject.Name).ToArray();
            Assert.Equal([pictures[b]], shown);
        }

        var screen = (Vector2.Zero, run.Scene.CanvasSize);
        var parts = mgs.Buttons.Select(b => (b.Name, b.GetComponent<UiRect>()!.CanvasRect)).ToList();
        parts.Add(("Defrosts", run.Scene.Find("Defrosts")!.GetComponent<UiRect>()!.CanvasRect));
        var panels = mgs.Control_panel.GetComponent<UiRect>()!.CanvasRect;
        foreach (var (name, rect) in parts)
        {
            Assert.True(CanvasRects.Inside(rect, screen), $"{name} runs off the screen: {rect}");
            Assert.False(CanvasRects.Overlap(rect, panels), $"{name} covers the form panels");
            Assert.All(parts.Where(p => p.Name != name), other => Assert.False(CanvasRects.Overlap(rect, other.CanvasRect), $"{name} covers {other.Name}"));
            // Its picture, its label and its key all lie within it.
            foreach (var child in run.Scene.Find(name)!.Transform.Children)
                if (child.GameObject.GetComponent<UiRect>() is { } part && child.GameObject.ActiveSelf)
                    Assert.True(CanvasRects.Inside(part.CanvasRect, rect), $"{name}/{child.GameObject.Name} sticks out of it");
        }
        Assert.Empty(run.Problems);
    }
}
