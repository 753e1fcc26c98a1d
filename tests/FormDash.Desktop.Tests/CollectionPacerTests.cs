using FormDash.Desktop;

namespace FormDash.Desktop.Tests;

/// <summary>The paced collection comes once a limit of bytes has been allocated since the last collection of the
/// youngest generation, whoever made it, and not again before the next limit's worth.</summary>
public class CollectionPacerTests
{
    private const long Limit = 1000;

    /// <summary>Each step: bytes allocated so far, the youngest generation's collections so far, and whether a paced
    /// collection is due then.</summary>
    public static TheoryData<string, (long Allocated, int Collections, bool Due)[]> Cases => new()
    {
        { "the first frame only takes its bearings", [(50_000, 3, false)] },
        { "due once the limit is reached, not before", [(0, 0, false), (999, 0, false), (1000, 0, true)] },
        {
            "a paced collection counts as the last one: the next comes a limit later",
            [(0, 0, false), (1200, 0, true), (1300, 1, false), (2199, 1, false), (2200, 1, true)]
        },
        {
            "a collection made elsewhere (a switch, the collector itself) starts the count again",
            [(0, 0, false), (900, 0, false), (950, 1, false), (1900, 1, false), (1950, 1, true)]
        },
        {
            "a paced collection that did not happen is noticed and the count goes on from there",
            [(0, 0, false), (1000, 0, true), (1100, 0, false), (2000, 0, false), (2100, 0, true)]
        },
        { "a burst of allocation asks for one collection, not one per limit", [(0, 0, false), (10_000, 0, true), (10_001, 1, false)] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_collection_is_due_a_limits_worth_of_allocation_after_the_last(string _, (long Allocated, int Collections, bool Due)[] steps)
    {
        var pace = new AllocationPace(Limit);
        for (var i = 0; i < steps.Length; i++)
        {
            var (allocated, collections, due) = steps[i];
            Assert.True(pace.Due(allocated, collections) == due, $"step {i} ({allocated} B, {collections} collections): expected due {due}");
        }
    }
}
