using FormDash.Engine;

namespace FormDash.Game;

/// <summary>The game's own advertising service: a "video" is a full-screen overlay with a short countdown drawn on
/// the active scene. Placements "rewardedVideo" (a close button ends it early, which counts as skipped) and "video"
/// (a skip button appears after <see cref="SkipAfter"/> seconds). A video is ready <see cref="ReadyDelay"/> seconds
/// after the service starts and again that long after each show ends. Results always reach the handler on the main
/// thread at the start of a later frame, exactly once per show.</summary>
public sealed class LocalAdvertising : IAdvertising
{
    public const string RewardedPlacement = "rewardedVideo";
    public const string PlainPlacement = "video";

    /// <summary>Seconds of game time until a video is ready, after start and after each show.</summary>
    public const float ReadyDelay = 3f;

    /// <summary>Seconds a video plays when nobody skips it.</summary>
    public const float VideoLength = 5f;

    /// <summary>Seconds after which a plain video may be skipped.</summary>
    public const float SkipAfter = 2f;

    private readonly Runtime _runtime;
    private float _readyAt;
    private AdOverlay? _playing;

    public LocalAdvertising(Runtime runtime, AdsMode mode)
    {
        _runtime = runtime;
        Mode = mode;
        _readyAt = runtime.Time.TimeSinceStart + ReadyDelay;
    }

    public AdsMode Mode { get; }

    /// <summary>On while an overlay is shown.</summary>
    public bool IsPlaying => _playing is not null;

    /// <summary>Shows asked for, whatever their result.</summary>
    public int ShowCount { get; private set; }

    /// <summary>The mode named by the host's option ("normal", "instant", "none", "fail", any case);
    /// null for an unknown name.</summary>
    public static AdsMode? ParseMode(string? name) => name?.Trim().ToLowerInvariant() switch
    {
        "normal" or "" or null => AdsMode.Normal,
        "instant" => AdsMode.Instant,
        "none" => AdsMode.None,
        "fail" => AdsMode.Fail,
        _ => null,
    };

    public bool IsReady(string placement)
    {
        if (!IsKnown(placement)) return false;
        return Mode switch
        {
            AdsMode.Instant or AdsMode.Fail => true,
            AdsMode.None => false,
            _ => _playing is null && _runtime.Time.TimeSinceStart >= _readyAt,
        };
    }

    public void Show(string placement, Action<ShowResult> handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        ShowCount++;
        if (!IsKnown(placement))
        {
            _runtime.Log.Warning(GameLogSource.Ads, $"Ads: unknown placement '{placement}', the show failed");
            Deliver(handler, ShowResult.Failed);
            return;
        }
        switch (Mode)
        {
            case AdsMode.Instant:
                Deliver(handler, ShowResult.Finished);
                return;
            case AdsMode.None:
            case AdsMode.Fail:
                Deliver(handler, ShowResult.Failed);
                return;
        }
        var scene = _runtime.ActiveScene;
        if (!IsReady(placement) || scene is null)
        {
            Deliver(handler, ShowResult.Failed);
            return;
        }
        // The overlay speaks the language chosen on the scene it covers.
        _playing = AdOverlay.Open(scene, placement, this, handler, scene.FindComponent<Languages>()?.choosed_language);
    }

    /// <summary>Called once by the overlay when its video ends, for whatever reason.</summary>
    internal void Ended(AdOverlay overlay, Action<ShowResult> handler, ShowResult result)
    {
        if (_playing == overlay) _playing = null;
        _readyAt = _runtime.Time.TimeSinceStart + ReadyDelay;
        Deliver(handler, result);
    }

    private void Deliver(Action<ShowResult> handler, ShowResult result) => _runtime.Post(() => handler(result));

    private static bool IsKnown(string placement) => placement is RewardedPlacement or PlainPlacement;
}
