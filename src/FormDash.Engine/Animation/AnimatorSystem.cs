namespace FormDash.Engine;

/// <summary>The animators of a scene, stepped once per frame after the routines.</summary>
public sealed class AnimatorSystem
{
    private readonly List<Animator> _animators = new();
    private readonly Scene _scene;

    internal AnimatorSystem(Scene scene) => _scene = scene;

    public int Count => _animators.Count;

    internal void Add(Animator animator) => _animators.Add(animator);

    internal void Remove(Animator animator) => _animators.Remove(animator);

    internal void Step(float deltaTime)
    {
        // Animators added during the step (copies made by events) begin next frame.
        var count = _animators.Count;
        for (var i = 0; i < count && i < _animators.Count; i++)
        {
            var a = _animators[i];
            if (!a.Enabled || !a.GameObject.ActiveInHierarchy || a.GameObject.IsDestroyed) continue;
            try { a.Step(deltaTime); }
            catch (Exception e) { _scene.Runtime.Log.Exception(e, $"animator on '{a.GameObject.Name}'"); }
        }
    }
}
