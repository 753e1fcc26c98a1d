namespace FormDash.Engine;

/// <summary>Called when the component's object is destroyed.</summary>
public interface IDestroyed { void OnDestroyed(); }
