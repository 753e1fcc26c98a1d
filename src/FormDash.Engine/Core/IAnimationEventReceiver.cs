namespace FormDash.Engine;

/// <summary>Animation events reach a component by name; answers whether it knew the name.</summary>
public interface IAnimationEventReceiver { bool OnAnimationEvent(string name); }
