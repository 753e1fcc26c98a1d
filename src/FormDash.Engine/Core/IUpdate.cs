namespace FormDash.Engine;

/// <summary>Called every frame while the object is active and the component enabled.</summary>
public interface IUpdate { void Update(); }
