namespace FormDash.Engine;

/// <summary>Called every physics step while the object is active and the component enabled.</summary>
public interface IFixedUpdate { void FixedUpdate(); }
