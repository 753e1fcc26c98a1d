namespace FormDash.Engine;

/// <summary>Called once when the component comes alive in a scene (scene start, copy, added at run time).</summary>
public interface IAwake { void Awake(); }
