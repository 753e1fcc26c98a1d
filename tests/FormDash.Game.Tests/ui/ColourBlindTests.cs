using FormDash.Engine;
using static FormDash.Game.Tests.ColourVision;

namespace FormDash.Game.Tests;

/// <summary>The colours that tell things apart stay apart for colour-blind players: every pair of cue colours keeps a
/// least CIEDE2000 distance in normal vision and under simulated protanopia, deuteranopia and tritanopia (Machado
/// 2009, full severity). The forms among themselves (their bodies, panels, trims, signs and labels) keep
/// <see cref="FormsApart"/>; a form's colour against what it is drawn on, and the freezer against a crystal, keep
/// <see cref="Apart"/>.</summary>
public class ColourBlindTests
{
    /// <summary>Least distances: well beyond "just noticeable", so a glance tells them apart.</summary>
    public const double FormsApart = 20, Apart = 15;

    public static TheoryData<string, Color, Color, double> CuePairs()
    {
        var data = new TheoryData<string, Color, Color, double>();
        var forms = Enum.GetValues<Form>();
        for (var i = 0; i < forms.Length; i++)
        for (var j = i + 1; j < forms.Length; j++)
            data.Add($"{forms[i]} and {forms[j]}", Palette.OfForm(forms[i]), Palette.OfForm(forms[j]), FormsApart);
        foreach (var form in forms)
        {
            data.Add($"{form} on the wall", Palette.OfForm(form), Palette.Wall, Apart);
            data.Add($"{form} on a frame", Palette.OfForm(form), Palette.Frame, Apart);
            data.Add($"{form} on its panel", Palette.OfForm(form), Palette.FormPanel, Apart);
            // Each set's gates are built of their own material, in its colour.
            foreach (var look in TrackLook.All.DistinctBy(l => (l.SeenWall, l.SeenFrame)))
            {
                data.Add($"{form} on a {look.Material} wall", Palette.OfForm(form), look.SeenWall, Apart);
                data.Add($"{form} on a {look.Material} frame", Palette.OfForm(form), look.SeenFrame, Apart);
            }
        }
        data.Add("a freezer and a crystal", Palette.Ice, Palette.Crystal, Apart);
        return data;
    }

    [Theory]
    [MemberData(nameof(CuePairs))]
    public void A_cue_pair_stays_apart_in_every_kind_of_colour_vision(string pair, Color a, Color b, double least)
    {
        foreach (var vision in Enum.GetValues<Vision>())
        {
            var d = Distance(a, b, vision);
            Assert.True(d >= least, $"{pair}: {d:0.0} apart with {vision}, at least {least} wanted");
        }
    }

    /// <summary>The distance is the published CIEDE2000 (Sharma, Wu and Dalal 2005, test pairs 1, 7 and 17), and the
    /// simulations keep greys grey and turn red and green into colours a dichromat confuses.</summary>
    [Fact]
    public void The_measures_are_the_standard_ones()
    {
        Assert.Equal(2.0425, DeltaE2000((50, 2.6772, -79.7751), (50, 0, -82.7485)), 4);
        Assert.Equal(2.3669, DeltaE2000((50, 0, 0), (50, -1, 2)), 4);
        Assert.Equal(27.1492, DeltaE2000((50, 2.5, 0), (73, 25, -18)), 4);
        var grey = new Color(0.5f, 0.5f, 0.5f);
        foreach (var vision in Enum.GetValues<Vision>()) Assert.True(Distance(grey, grey with { }, vision) < 1e-6);
        foreach (var vision in Enum.GetValues<Vision>()) Assert.True(Lab(Seen(grey, vision)).A is > -1.5 and < 1.5, $"grey turns coloured with {vision}");
        var red = Color.Hex("D83030");
        var green = Color.Hex("7A8A2A");
        Assert.True(Distance(red, green, Vision.Normal) > 30);
        Assert.True(Distance(red, green, Vision.Deuteranopia) < 15);
    }
}
