namespace FormDash.Engine;

/// <summary>Reported to the rigid body's object when one of its colliders enters a trigger collider.</summary>
public interface ITriggerEnter { void OnTriggerEnter(BoxCollider other); }
