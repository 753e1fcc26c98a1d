namespace FormDash.Engine;

/// <summary>Called on the object whose collider a tap hit.</summary>
public interface ITapped { void OnTapped(); }
