/*
 * Records engine callbacks as short text lines, so a test can compare what was called and in which
 * order. Set Journal in the object initializer to share one between probes; otherwise each probe
 * writes to its own.
 */
namespace FormDash.Engine.Tests;

/// <summary>Writes every hook it receives into a journal, named after its object.</summary>
internal sealed class Probe : Component, IAwake, IStart, IUpdate, IFixedUpdate, ITriggerEnter, ICollisionEnter, ICollisionExit,
    ITapped, IAnimationEventReceiver, IDestroyed
{
    public Journal Journal = new();

    /// <summary>Event names this probe knows; others are answered as unknown.</summary>
    public string[] KnownEvents = [];

    private string Me => GameObject.Name;
    public void Awake() => Journal.Add($"awake {Me}");
    public void Start() => Journal.Add($"start {Me}");
    public void Update() => Journal.Add($"update {Me}");
    public void FixedUpdate() => Journal.Add($"fixed {Me}");
    /// <summary>
    /// Contact lines name the object passed in by the callback, not the probe's own.
    /// </summary>
    public void OnTriggerEnter(BoxCollider other) => Journal.Add($"trigger {other.GameObject.Name}");
    public void OnCollisionEnter(Collision c) => Journal.Add($"begin {c.GameObject.Name}");
    public void OnCollisionExit(Collision c) => Journal.Add($"end {c.GameObject.Name}");
    public void OnTapped() => Journal.Add($"tapped {Me}");
    public void OnDestroyed() => Journal.Add($"destroyed {Me}");

    public bool OnAnimationEvent(string name)
    {
        // An unknown event returns false and leaves no line, so the journal shows only the
        // accepted ones.
        if (Array.IndexOf(KnownEvents, name) < 0) return false;
        Journal.Add($"event {name}");
        return true;
    }
}
