namespace FormDash.Engine;

/// <summary>The advertising service. Results reach the handler on the main thread, between frames.</summary>
public interface IAdvertising
{
    bool IsReady(string placement);

    void Show(string placement, Action<ShowResult> handler);
}
