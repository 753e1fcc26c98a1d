using FormDash.Engine;

namespace FormDash.Game.Tests;

/// <summary>The board name is asked before the first registration: the login name, ready to change; the name taken
/// is the one registered; a refusal asks again with the board's reason; "not now" registers nothing. The board's
/// answers reach the game through the input queue, where a recording keeps them.</summary>
public sealed class BoardNameTests
{
    private static void Type(BoardClient client, string text)
    {
        foreach (var rune in text.EnumerateRunes()) client.Runtime.Input.Type(rune.Value);
        client.Frames();
    }

    private static void Key(BoardClient client, Key key)
    {
        client.Runtime.Input.KeyPress(key);
        client.Frames();
    }

    private static void SignIn(BoardClient client)
    {
        client.Service.Authenticate(_ => { });
        client.Frames(2);
    }

    [Fact]
    public void TheNameIsAskedBeforeRegisteringAndAskedAgainWithTheBoardsReason()
    {
        using var folder = new TempFolder();
        using var board = new FakeBoard();
        board.Then("POST /api/players", new FakeBoard.Reply(400, "{\"error\":\"that name is taken\"}"));
        BoardClient.WriteProfile(folder.Path, nameChosen: false, player: "root");
        using var client = new BoardClient(board.Address, folder.Path, player: "root");
        client.AfterRounds(5);
        Assert.Empty(board.To("POST", "/api/players"));

        SignIn(client);
        var prompt = client.Service.NamePrompt;
        Assert.NotNull(prompt);
        Assert.Equal("root", prompt!.Field.Value);
        Assert.Null(prompt.Refusal);
        client.AfterRounds(5);
        Assert.Empty(board.To("POST", "/api/players"));

        // Backspace takes the last character (a letter with its mark as one); typed characters go to the field;
        // control characters do not.
        for (var i = 0; i < 4; i++) Key(client, Engine.Key.Backspace);
        Assert.Equal("", prompt.Field.Value);
        Assert.False(prompt.TakeButton.Interactable);
        Type(client, "Zoe\u0308\t");
        Key(client, Engine.Key.Backspace);
        Type(client, "ë");
        Assert.Equal("Zoë", prompt.Field.Value);
        Key(client, Engine.Key.Enter);
        Assert.Null(client.Service.NamePrompt);
        Assert.Equal("Zoë", client.Profile.Player);

        // Refused: asked again, with the board's reason, and nothing registered until a name is given.
        client.Until(() => client.Service.NamePrompt is not null, "the refused name was not asked again");
        prompt = client.Service.NamePrompt!;
        Assert.Contains("that name is taken", prompt.Refusal!.Value);
        Assert.False(client.Profile.NameChosen);
        client.AfterRounds(5);
        Assert.Single(board.To("POST", "/api/players"));
        Type(client, " 2");
        Key(client, Engine.Key.Enter);
        client.Until(() => client.Profile.Token is not null, "the second name was not registered");
        Assert.Equal(["Zoë", "Zoë 2"], board.To("POST", "/api/players").Select(r => System.Text.Json.JsonDocument.Parse(r.Body).RootElement.GetProperty("name").GetString()));
        Assert.True(client.Profile.NameChosen);
        Assert.Equal("Zoë 2", client.Profile.Player);
    }

    [Fact]
    public void NotNowRegistersNothingThisSession()
    {
        using var folder = new TempFolder();
        using var board = new FakeBoard();
        BoardClient.WriteProfile(folder.Path, nameChosen: false);
        using var client = new BoardClient(board.Address, folder.Path);
        SignIn(client);
        Assert.NotNull(client.Service.NamePrompt);
        Key(client, Engine.Key.Escape);
        Assert.Null(client.Service.NamePrompt);
        SignIn(client);
        Assert.Null(client.Service.NamePrompt);
        client.AfterRounds(5);
        Assert.Empty(board.To("POST", "/api/players"));
    }

    /// <summary>The record's answer comes as an input event; a service playing a session back (nothing sent)
    /// answers the report at that event alone, as the session did.</summary>
    [Fact]
    public void TheBoardsAnswerToARecordComesThroughTheInputQueue()
    {
        using var folder = new TempFolder();
        using var board = new FakeBoard();
        BoardClient.WriteProfile(folder.Path);
        using var client = new BoardClient(board.Address, folder.Path);
        var events = new List<InputEvent>();
        client.Runtime.Input.Dispatched = events.Add;
        client.Record(33);
        client.Until(() => client.Posted.Count > 0, "the record was not answered");
        Assert.Contains(InputEvent.ServiceAnswer(OnlineGameService.RecordKept, 33), events);

        using var replay = new TempFolder();
        BoardClient.WriteProfile(replay.Path);
        var runtime = new Runtime(new RandomSource(1), new FileStorage(replay.Path), new FormDash.Engine.Log());
        runtime.Scenes.Register(0, "menu", _ => [1f]);
        runtime.Start(0);
        var played = new OnlineGameService(runtime, board.Address, GameServiceCatalog.Achievements, network: false);
        runtime.GameService = played;
        played.Activate();
        var answers = new List<bool>();
        played.ReportScore(33, GameServiceIds.leaderboard_high_score, answers.Add);
        for (var i = 0; i < 30; i++) runtime.Frame(1 / 60f);
        Assert.Empty(answers);
        runtime.Input.ServiceAnswer(OnlineGameService.RecordKept, 33);
        runtime.Frame(1 / 60f);
        Assert.Equal([true], answers);

        // The session that set a record may be kept before the menu posts it: the post then completes at once.
        runtime.Input.ServiceAnswer(OnlineGameService.RecordKept, 34);
        runtime.Frame(1 / 60f);
        played.ReportScore(34, GameServiceIds.leaderboard_high_score, answers.Add);
        runtime.Frame(1 / 60f);
        Assert.Equal([true, true], answers);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void EveryLanguageHasTheNameQuestionsTexts(int language)
    {
        using var f = new GameServiceFixture(GameServiceMode.Ask, language: language);
        var lang = f.Find("Languages")!.GetComponent<Languages>()!.choosed_language!;
        foreach (var text in new[] { lang.Board_name_title, lang.Board_name_text, lang.Board_name_ok_button, lang.Board_name_refused_text, lang.Board_name_refused_plain_text })
            Assert.False(string.IsNullOrWhiteSpace(text));
        Assert.Contains("{0}", lang.Board_name_refused_text);
        if (language > 0) Assert.NotEqual(BuiltInLanguage.English.Board_name_title, lang.Board_name_title);
    }
}
