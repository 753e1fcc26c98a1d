namespace FormDash.Engine;

/// <summary>Called before each frame the host draws, after the frame's work, while the object is active and the
/// component enabled and started: for components that only pose how things look (a pickup's turn), so their work is
/// done for the frames that are drawn and not for the frames a headless run never draws. Nothing the game decides
/// may depend on it.</summary>
public interface IBeforeDraw { void BeforeDraw(); }
