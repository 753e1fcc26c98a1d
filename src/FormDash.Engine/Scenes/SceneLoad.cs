namespace FormDash.Engine;

/// <summary>A scene load in the background. <see cref="Progress"/> follows the build and stops at 0.9 while
/// activation is held; once <see cref="AllowSceneActivation"/> is on and the build has finished, the scene
/// replaces the current one at the end of the frame and <see cref="IsDone"/> turns on.</summary>
public sealed class SceneLoad
{
    internal SceneLoad(int index, Scene scene, IEnumerator<float> build)
    {
        SceneIndex = index;
        Scene = scene;
        Build = build;
    }

    public int SceneIndex { get; }

    /// <summary>0 to 0.9 while building, 0.9 once built and held, 1 once activated.</summary>
    public float Progress { get; internal set; }

    public bool IsDone { get; internal set; }

    public bool AllowSceneActivation { get; set; } = true;

    /// <summary>On when the build threw (the error is logged); the load then never activates.</summary>
    public bool Failed { get; internal set; }

    internal Scene Scene { get; }
    internal IEnumerator<float> Build { get; }
    internal bool Built { get; set; }
}
