using FormDash.Engine;

namespace FormDash.Game.Tests;

/// <summary>The settings panel's game-service row on the real menu: signed out it offers "Sign in", which asks the
/// service again after "not now"; while asked it waits; signed in it names the player and offers "Sign out"; the
/// leaderboard and achievements buttons follow each change at once.</summary>
public class SignInRowTests
{
    private static string RowText(GameRun run) => run.Scene.Find("Game service row")!.Transform.Find("Status")!.GameObject.GetComponent<Text>()!.Value;

    private static Button RowButton(GameRun run) => run.Scene.Find("Game service button")!.GetComponent<Button>()!;

    private static bool ServiceButtonsOn(GameRun run)
    {
        var mm = run.Scene.FindComponent<Main_menu>()!;
        Assert.Equal(mm.Buttons[4].Interactable, mm.Buttons[5].Interactable);
        return mm.Buttons[4].Interactable;
    }

    private static void OpenSettings(GameRun run)
    {
        run.Tap("Settings button");
        Assert.True(run.Until(() => run.Scene.Ui.WouldTap(run.Scene.Find("Game service button")!), 2f), "the row never came in");
    }

    [Theory]
    [InlineData(0, "Game service", "Sign in", "Signing in…", "Signed in as {0}", "Sign out")]
    [InlineData(1, "Игровой сервис", "Войти", "Вход…", "Вы вошли как {0}", "Выйти")]
    [InlineData(2, "Spieldienst", "Anmelden", "Anmeldung …", "Angemeldet als {0}", "Abmelden")]
    public void The_row_signs_in_after_not_now_names_the_player_and_signs_out(int language, string signedOut, string signIn,
        string asking, string signedIn, string signOut)
    {
        using var run = new GameRun(seed: 4, startScene: MenuScene.Index, gameService: "ask");
        var service = run.GameService;
        Assert.True(run.Until(() => service.IsAskingSignIn, 5f), "the first start did not ask");
        run.Key(Key.Escape); // not now
        run.Frames(2);
        var sl = run.Store;
        sl.Set(ref sl.data.Choosed_language_code, language);
        sl.Save(false);
        run.Runtime.Scenes.LoadScene(MenuScene.Index);
        Assert.True(run.Until(() => run.Scene.FindComponent<Main_menu>() is { IsDataLoaded: true }, 5f));
        run.Frames(5);
        Assert.False(service.IsAskingSignIn); // the start keeps the answer
        OpenSettings(run);

        // Signed out.
        Assert.Equal(signedOut, RowText(run));
        Assert.Equal(signIn, RowButton(run).GetComponentInChildren<Text>()!.Value);
        Assert.True(RowButton(run).Interactable);
        Assert.False(ServiceButtonsOn(run));

        // Asked: the service asks again, over the settings.
        run.Tap(RowButton(run).GameObject);
        run.Frames(1);
        Assert.True(service.IsAskingSignIn);
        Assert.Equal(asking, RowText(run));
        Assert.False(RowButton(run).Interactable);
        run.Key(Key.Enter); // sign in
        run.Frames(2);

        // Signed in: the name, "Sign out", and the service's buttons on.
        Assert.True(service.IsAuthenticated);
        Assert.Equal(signedIn.Replace("{0}", service.PlayerName), RowText(run));
        Assert.NotEqual("", service.PlayerName);
        Assert.Equal(signOut, RowButton(run).GetComponentInChildren<Text>()!.Value);
        Assert.True(ServiceButtonsOn(run));

        run.Tap(RowButton(run).GameObject);
        run.Frames(1);
        Assert.False(service.IsAuthenticated);
        Assert.Equal(signedOut, RowText(run));
        Assert.False(ServiceButtonsOn(run));
        Assert.False(service.Profile.SignedIn);
        Assert.Empty(run.Problems);
    }

    [Fact]
    public void Offline_the_row_asks_and_stays_signed_out()
    {
        using var run = new GameRun(seed: 4, startScene: MenuScene.Index, gameService: "offline");
        run.Frames(5);
        OpenSettings(run);
        run.Tap(RowButton(run).GameObject);
        run.Frames(2);
        Assert.False(run.GameService.IsAuthenticated);
        Assert.Equal("Game service", RowText(run));
        Assert.True(RowButton(run).Interactable);
        Assert.False(ServiceButtonsOn(run));
    }
}
