namespace FormDash.Engine;

/// <summary>Called once before the object's first frame or physics step, while it is active.</summary>
public interface IStart { void Start(); }
