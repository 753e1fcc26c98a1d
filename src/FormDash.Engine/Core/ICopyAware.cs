namespace FormDash.Engine;

/// <summary>A component that fixes up its own state after it was copied (runtime state that must not be shared).</summary>
public interface ICopyAware
{
    void OnCopied(Component original);
}
