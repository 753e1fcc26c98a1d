namespace FormDash.Engine;

/// <summary>Builds a scene's objects. Each value yielded is the build's progress from 0 to 1 and marks a point where
/// a background load may pause until the next frame.</summary>
public delegate IEnumerable<float> SceneBuilder(Scene scene);
