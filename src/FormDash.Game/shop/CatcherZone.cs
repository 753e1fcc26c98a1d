using System.Numerics;
using FormDash.Engine;

namespace FormDash.Game;

/// <summary>The catcher around the body, switched on for a few seconds by the body's "Use" animation. While it is
/// on, every star, big star, coin and surprise chest of the run's pieces whose trigger its box touches is taken as
/// if the body had entered it. It has no collider of its own, so it never meets gates, freezers or walls.</summary>
public sealed class CatcherZone : Component, IFixedUpdate
{
    public MainGameScript? MGS;

    /// <summary>Centre of the box in the catcher's own space.</summary>
    public Vector3 Center;

    /// <summary>Size of the box in world units.</summary>
    public Vector3 Size = Vector3.One;

    private readonly List<BoxCollider> _touched = new();

    public void FixedUpdate()
    {
        var mgs = MGS;
        if (mgs is null || mgs.IsLose) return;
        var centre = Transform.Position + Center;
        var min = centre - Size * 0.5f;
        var max = centre + Size * 0.5f;
        _touched.Clear();
        var tracks = mgs.Tracks;
        for (var i = 0; i < tracks.Count; i++)
            if (tracks[i] is { IsDestroyed: false } piece) Collect(piece.Transform, min, max);
        for (var i = 0; i < _touched.Count; i++) mgs.Catch(_touched[i]);
        _touched.Clear();
    }

    private void Collect(Transform parent, Vector3 min, Vector3 max)
    {
        for (var i = 0; i < parent.ChildCount; i++)
        {
            var child = parent.GetChild(i).GameObject;
            if (!child.ActiveInHierarchy) continue;
            var tag = child.Tag;
            if (tag is "Star" or "Big star")
            {
                Touch(child.GetComponent<BoxCollider>(), min, max);
                continue;
            }
            if (tag is "Coin" or "Surprise chest")
            {
                // The tag sits on the parent of the pickup's trigger.
                for (var c = 0; c < child.Transform.ChildCount; c++)
                    if (child.Transform.GetChild(c).GameObject.GetComponent<BoxCollider>() is { IsTrigger: true } trigger)
                    {
                        Touch(trigger, min, max);
                        break;
                    }
                continue;
            }
            Collect(child.Transform, min, max);
        }
    }

    private void Touch(BoxCollider? trigger, Vector3 min, Vector3 max)
    {
        if (trigger is null || !trigger.IsLive) return;
        var (a, b) = trigger.Bounds;
        if (a.X < max.X && b.X > min.X && a.Y < max.Y && b.Y > min.Y && a.Z < max.Z && b.Z > min.Z) _touched.Add(trigger);
    }
}
