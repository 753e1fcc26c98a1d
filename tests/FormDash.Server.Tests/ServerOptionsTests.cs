namespace FormDash.Server.Tests;

/// <summary>The server reads its command line with the same reader as the game's host, so it refuses what the host
/// refuses: an option twice, a value given to a switch, and another option where a value belongs.</summary>
public class ServerOptionsTests
{
    [Fact]
    public void BothFormsOfAValueAreRead()
    {
        var o = ServerOptions.Parse(["--data=/srv/board", "--verifiers", "3", "--verify-seconds=2.5", "--allow-bots"], out var error)!;
        Assert.Null(error);
        Assert.Equal("/srv/board", o.DataDir);
        Assert.Equal(3, o.Verifiers);
        Assert.Equal(TimeSpan.FromSeconds(2.5), o.VerifyTime);
        Assert.True(o.AllowBots);
    }

    [Theory]
    [InlineData(new[] { "--verifiers", "2", "--verifiers", "3" }, "option --verifiers is given more than once")]
    [InlineData(new[] { "--allow-bots=yes" }, "option --allow-bots takes no value")]
    [InlineData(new[] { "--data", "--postgres", "Host=x" }, "--data needs a folder")]
    [InlineData(new[] { "--verifiers", "0" }, "--verifiers needs a whole number from 1 to 1024")]
    [InlineData(new[] { "--lease-seconds", "NaN" }, "--lease-seconds needs a positive number of seconds")]
    [InlineData(new[] { "--lease-seconds", "30" }, "--lease-seconds must be longer than a verification may take (--verify-seconds, 60 s)")]
    [InlineData(new[] { "--verify-seconds", "10", "--lease-seconds", "10" }, "--lease-seconds must be longer than a verification may take (--verify-seconds, 10 s)")]
    [InlineData(new[] { "--registrations-per-hour", "0" }, "--registrations-per-hour needs a whole number from 1 to 1000000")]
    [InlineData(new[] { "board" }, "unexpected argument 'board'")]
    [InlineData(new[] { "--port" }, "unknown option --port")]
    public void ABadCommandLineGivesItsReason(string[] args, string reason)
    {
        Assert.Null(ServerOptions.Parse(args, out var error));
        Assert.Equal(reason, error);
    }
}
