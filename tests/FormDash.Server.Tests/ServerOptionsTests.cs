/*
 * Checks ServerOptions.Parse from three sides: a good command line, bad ones with the reason given
 * for each, and a settings file named by --config. A refusal is a null answer with the reason in
 * the out error, and a success leaves the error null, so the tests look at both. Nearly all
 * messages are compared in full, so a change of wording, or of a limit quoted in one, has to be
 * made here too.
 */
namespace FormDash.Server.Tests;

/// <summary>The server reads its command line with the same reader as the game's host, so it refuses what the host
/// refuses: an option twice, a value given to a switch, and another option where a value belongs.</summary>
public class ServerOptionsTests
{
    [Fact]
    public void BothFormsOfAValueAreRead()
    {
        // Mixes name=value, a value as the next argument and a bare switch; 2.5 shows that
        // fractions of a second are kept.
        var o = ServerOptions.Parse(["--data=/srv/board", "--verifiers", "3", "--verify-seconds=2.5", "--allow-bots"], out var error)!;
        Assert.Null(error);
        Assert.Equal("/srv/board", o.DataDir);
        Assert.Equal(3, o.Verifiers);
        Assert.Equal(TimeSpan.FromSeconds(2.5), o.VerifyTime);
        Assert.True(o.AllowBots);
    }

    /// <summary>
    /// The lease must be strictly longer than the verification time: 10 against 10 is refused, and
    /// 30 alone fails against the 60 s that holds when --verify-seconds is not given. An option
    /// after --data counts as a missing value, not as a folder's name.
    /// </summary>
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
    [InlineData(new[] { "--metrics-from", "10.0.0.300" }, "--metrics-from needs addresses or networks (such as 10.0.0.7,10.1.0.0/16), not '10.0.0.300'")]
    [InlineData(new[] { "--metrics-from", "10.0.0.1/8" }, "--metrics-from needs addresses or networks (such as 10.0.0.7,10.1.0.0/16), not '10.0.0.1/8'")]
    [InlineData(new[] { "--proxies", "localhost" }, "--proxies needs addresses or networks (such as 127.0.0.1), not 'localhost'")]
    [InlineData(new[] { "--proxies", "," }, "--proxies needs addresses or networks (such as 127.0.0.1), not ','")]
    public void ABadCommandLineGivesItsReason(string[] args, string reason)
    {
        Assert.Null(ServerOptions.Parse(args, out var error));
        Assert.Equal(reason, error);
    }

    [Fact]
    public void ASettingsFileIsReadAndTheCommandLineStandsOverIt()
    {
        using var folder = new TempFolder();
        var config = folder.At("server.conf");
        // A # line and an empty line are skipped, and leading spaces are allowed. The name ends at
        // the first space, so the postgres value keeps its later spaces and its "# b".
        File.WriteAllText(config, "# the board\n\ndata /var/lib/formdash-server\nverifiers 3\n  allow-bots\npostgres Host=db;Password=a # b\nmetrics-from 10.0.0.7, 10.1.0.0/16\n");
        var o = ServerOptions.Parse(["--config", config, "--verifiers=5"], out var error)!;
        Assert.Null(error);
        Assert.Equal("/var/lib/formdash-server", o.DataDir);
        Assert.Equal(5, o.Verifiers);
        Assert.True(o.AllowBots);
        Assert.Equal("Host=db;Password=a # b", o.Postgres);
        Assert.True(o.MetricsFrom!.Contains(System.Net.IPAddress.Parse("10.1.2.3")));
        Assert.Equal(config, o.Config);

        // Bad values in the file get the command line's messages with the file's path in front. An
        // option given twice inside the file is still refused.
        foreach (var (text, reason) in new[]
                 {
                     ("verifiers lots\n", $"{config}: --verifiers needs a whole number from 1 to 1024"),
                     ("allow-bots yes\n", $"{config}: option --allow-bots takes no value"),
                     ("port 80\n", $"{config}: unknown option --port"),
                     ("config /etc/other.conf\n", $"{config} line 1: 'config' is not an option the file may set"),
                     ("data a\ndata b\n", $"{config}: option --data is given more than once"),
                 })
        {
            File.WriteAllText(config, text);
            Assert.Null(ServerOptions.Parse(["--config", config], out error));
            Assert.Equal(reason, error);
        }
        Assert.Null(ServerOptions.Parse(["--config", folder.At("missing.conf")], out error));
        Assert.StartsWith($"the settings in {folder.At("missing.conf")} cannot be read", error);
    }
}
