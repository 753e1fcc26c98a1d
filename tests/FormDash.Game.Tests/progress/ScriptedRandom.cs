/*
 * Answers Range from a queue, in the order given, and then from a RandomSource with a fixed seed,
 * so the later draws repeat from run to run too.
 */
using FormDash.Engine;

namespace FormDash.Game.Tests;

/// <summary>A random source that answers the given numbers first, then seeded random numbers.</summary>
public sealed class ScriptedRandom(params int[] answers) : IRandomSource
{
    private readonly Queue<int> _answers = new(answers);
    private readonly RandomSource _rest = new(12345);

    public void Then(params int[] answers)
    {
        foreach (var answer in answers) _answers.Enqueue(answer);
    }

    public int Range(int minInclusive, int maxExclusive)
    {
        // Any other bounds fail the calling test; the scripted answers themselves are not checked.
        Assert.Equal(1, minInclusive);
        Assert.Equal(10_000_000, maxExclusive);
        return _answers.Count > 0 ? _answers.Dequeue() : _rest.Range(minInclusive, maxExclusive);
    }
}
