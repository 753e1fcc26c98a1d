namespace FormDash.Engine;

/// <summary>Reported to the rigid body's object when a touch with a solid collider ends.</summary>
public interface ICollisionExit { void OnCollisionExit(Collision collision); }
