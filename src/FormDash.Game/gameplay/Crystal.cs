/*
 * Swaps the whole part for the broken one and wakes the held objects' colliders in a single call,
 * which has no effect once IsBreaked is set.
 */
using FormDash.Engine;

namespace FormDash.Game;

/// <summary>A crystal: a solid piece holding objects whose colliders are off until it breaks.</summary>
public class Crystal : Component
{
    public SceneObject[] Content = [];
    public SceneObject? Breaked;
    public SceneObject? Whole;
    public bool IsBreaked;

    /// <summary>
    /// Scratch list refilled for each held object and emptied after the loop, so it keeps no
    /// collider referenced.
    /// </summary>
    private readonly List<BoxCollider> _colliders = new();

    public void Break()
    {
        if (IsBreaked) return;
        Runtime.Sounds.Play("crystal");
        Whole?.SetActive(false);
        foreach (var held in Content)
        {
            if (held is null) continue;
            var own = held.GetComponent<BoxCollider>();
            if (own is not null) own.Enabled = true;
            _colliders.Clear();
            // Children inactive at this moment are left out, so their colliders stay as they were.
            held.GetComponentsInChildren(_colliders, includeInactive: false);
            foreach (var collider in _colliders) collider.Enabled = true;
        }
        _colliders.Clear();
        Breaked?.SetActive(true);
        // From here on, MainGameScript.OnCollisionEnter no longer adds this crystal to its list.
        IsBreaked = true;
    }
}
