using FormDash.Engine;

namespace FormDash.Game;

// What the challenge panel reads of the menu: the progress store, the chosen language, the coin counter and the
// animator operations (Main_menu.Animators.cs).
public partial class Main_menu : IChallengeMenu
{
    SaveLoad IChallengeMenu.ChallengeStore => sl;

    Language? IChallengeMenu.ChallengeTexts => languages?.choosed_language;

    Text? IChallengeMenu.ChallengeCoins => Coins;
}
