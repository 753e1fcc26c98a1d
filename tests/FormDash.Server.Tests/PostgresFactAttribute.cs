namespace FormDash.Server.Tests;

/// <summary>A test of the PostgreSQL store. It needs a server named by <see cref="Variable"/> (a connection string;
/// .ci/run starts a throw-away cluster and sets it). Without it the test is skipped, with the reason, except under CI,
/// where it runs and fails.</summary>
public sealed class PostgresFactAttribute : FactAttribute
{
    public const string Variable = "FORMDASH_TEST_POSTGRES";

    public PostgresFactAttribute()
    {
        if (Connection is null && Environment.GetEnvironmentVariable("CI") != "true")
            Skip = $"no PostgreSQL for the tests: set {Variable} to a connection string (bash .ci/run starts a cluster and sets it)";
    }

    public static string? Connection => Environment.GetEnvironmentVariable(Variable) is { Length: > 0 } c ? c : null;
}
