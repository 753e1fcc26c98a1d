using System.Text;

namespace FormDash.Server.Tests;

/// <summary>The name rules on any text at all: whatever a client sends, the rules answer (a name or a reason) and
/// never fail, and a name they take has a key; names that differ in what shows have different keys.</summary>
public sealed class PlayerNamesTests
{
    [Fact]
    public void AnyTextGetsAnAnswerAndEveryNameTakenAKey()
    {
        var random = new Random(39);
        int[] edges = [0x0, 0x1F, 0x7F, 0xAD, 0x300, 0x34F, 0x3164, 0x2800, 0x200D, 0xD800, 0xDBFF, 0xDC00, 0xDFFF, 0xFE0F, 0xFEFF, 0xFFFD, 0xFFFE,
            0xFFFF, 0x1F3F4, 0xE0067, 0xE007F, 0x10FFFF];
        var taken = 0;
        for (var n = 0; n < 20_000; n++)
        {
            var text = new StringBuilder();
            for (var i = random.Next(0, 12); i > 0; i--)
            {
                var code = random.Next(4) switch
                {
                    0 => edges[random.Next(edges.Length)],
                    1 => random.Next(0x20, 0x250),
                    2 => random.Next(0, 0x10000),
                    _ => random.Next(0, 0x110000),
                };
                // Surrogate code units stand alone as well as in pairs: a client's JSON escapes can spell either.
                if (code is >= 0xD800 and <= 0xDFFF || code < 0x10000) text.Append((char)code);
                else text.Append(char.ConvertFromUtf32(code));
            }
            var name = text.ToString();
            if (PlayerNames.Problem(name) is not null) continue;
            taken++;
            Assert.NotEmpty(PlayerNames.Key(name));
            Assert.Equal(PlayerNames.Key(name), PlayerNames.Key(PlayerNames.Normalize(name)));
        }
        Assert.True(taken > 1000, $"only {taken} names were taken");
    }

    [Theory]
    [InlineData("alice", "alicf")]
    [InlineData("Ana", "Ana B")]
    [InlineData("\u0416\u0430\u043D\u043D\u0430", "\u0417\u0430\u043D\u043D\u0430")]
    [InlineData("\U0001F600", "\U0001F601")]
    [InlineData("\U0001F469\u200D\U0001F4BB", "\U0001F468\u200D\U0001F4BB")]
    [InlineData("Nguy\u1EC5n", "Nguyen")]
    public void NamesThatShowDifferentlyHaveDifferentKeys(string one, string other)
    {
        Assert.Null(PlayerNames.Problem(one));
        Assert.Null(PlayerNames.Problem(other));
        Assert.NotEqual(PlayerNames.Key(one), PlayerNames.Key(other));
    }
}
