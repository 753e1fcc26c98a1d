/*
 * Sets up a one-scene runtime with a fixed random seed and moves it on only when Frames is called,
 * so tests can count exact frames.
 */
namespace FormDash.Engine.Tests;

/// <summary>A runtime with one scene built by the test, stepped headless at a fixed frame time.</summary>
internal sealed class World
{
    public const float Step = 0.02f;

    public World(Action<Scene> build, float frameTime = Step)
    {
        FrameTime = frameTime;
        Log = new Log();
        Runtime = new Runtime(new RandomSource(7), new FileStorage(Path.Combine(Path.GetTempPath(), "formdash-engine-tests")), Log);
        Runtime.Scenes.Register(0, "test", scene =>
        {
            build(scene);
            return [1f];
        });
        // Runs build before the constructor returns, so callers can use objects captured there at
        // once, but build cannot use the World itself.
        Runtime.Start(0);
    }

    public Runtime Runtime { get; }
    public Log Log { get; }
    public float FrameTime { get; }
    public Scene Scene => Runtime.ActiveScene!;

    public void Frames(int count = 1)
    {
        for (var i = 0; i < count; i++) Runtime.Frame(FrameTime);
    }

    public int LogCount(string part) => Log.Lines.Count(l => l.Contains(part));
}
