namespace FormDash.Engine;

/// <summary>Reported to the rigid body's object when one of its colliders starts touching a solid collider.</summary>
public interface ICollisionEnter { void OnCollisionEnter(Collision collision); }
