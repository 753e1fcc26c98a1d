namespace FormDash.Engine;

/// <summary>Called once when the component comes alive in a scene (scene start, copy, added at run time).</summary>
public interface IAwake { void Awake(); }

/// <summary>Called once before the object's first frame or physics step, while it is active.</summary>
public interface IStart { void Start(); }

/// <summary>Called every frame while the object is active and the component enabled.</summary>
public interface IUpdate { void Update(); }

/// <summary>Called every physics step while the object is active and the component enabled.</summary>
public interface IFixedUpdate { void FixedUpdate(); }

/// <summary>Reported to the rigid body's object when one of its colliders enters a trigger collider.</summary>
public interface ITriggerEnter { void OnTriggerEnter(BoxCollider other); }

/// <summary>Reported to the rigid body's object when one of its colliders starts touching a solid collider.</summary>
public interface ICollisionEnter { void OnCollisionEnter(Collision collision); }

/// <summary>Reported to the rigid body's object when a touch with a solid collider ends.</summary>
public interface ICollisionExit { void OnCollisionExit(Collision collision); }

/// <summary>Called on the object whose collider a tap hit.</summary>
public interface ITapped { void OnTapped(); }

/// <summary>Animation events reach a component by name; answers whether it knew the name.</summary>
public interface IAnimationEventReceiver { bool OnAnimationEvent(string name); }

/// <summary>Called when the component's object is destroyed.</summary>
public interface IDestroyed { void OnDestroyed(); }
