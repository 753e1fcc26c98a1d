namespace FormDash.Server.Tests;

/// <summary>The admin commands run as an operator runs them, in the test's process: the exit code and what they
/// printed, with the operator named "tester@test" in the log.</summary>
public static class Admin
{
    public const string Operator = "tester@test";

    public sealed record Result(int Code, string Out, string Err)
    {
        public override string ToString() => $"exit {Code}\n{Out}{Err}";
    }

    public static async Task<Result> RunAsync(params string[] args)
    {
        using var output = new StringWriter();
        using var errors = new StringWriter();
        var code = await AdminCommand.RunAsync(args, output, errors, Operator);
        return new Result(code, output.ToString(), errors.ToString());
    }

    /// <summary>Runs the command and asserts it exited <paramref name="code"/>.</summary>
    public static async Task<Result> ExpectAsync(int code, params string[] args)
    {
        var result = await RunAsync(args);
        Assert.True(result.Code == code, $"admin {string.Join(' ', args)}: {result}");
        return result;
    }
}
