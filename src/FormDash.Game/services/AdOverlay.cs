using FormDash.Engine;

namespace FormDash.Game;

/// <summary>The full-screen overlay of a playing video: a dark backdrop that takes every touch, a title, a countdown
/// with a progress bar, and a skip button (plain video, after a while) or a close button (rewarded video).
/// It reports its end to the service exactly once: finished, skipped, or skipped because its scene went away.</summary>
internal sealed class AdOverlay : Component, IUpdate, IDestroyed
{
    private LocalAdvertising _service = null!;
    private Action<ShowResult> _handler = null!;
    private string _placement = "";
    private Text _countdown = null!;
    private Image _bar = null!;
    private SceneObject _skip = null!;
    private bool _ended;

    public float Elapsed { get; private set; }

    /// <summary>Opens the overlay on <paramref name="scene"/> with the texts of <paramref name="language"/>, the
    /// built-in English ones where it has none (or when it is null).</summary>
    public static AdOverlay Open(Scene scene, string placement, LocalAdvertising service, Action<ShowResult> handler, Language? language)
    {
        var root = Ui.Canvas(scene, "Ad overlay", sortOrder: 1000);
        Ui.Backdrop(root, "Backdrop", Color.Hex("0B0F1AEE"));
        Ui.Panel(root, "Card", 0, 60, 900, 820, Color.Hex("263044"), radius: 40);
        var rewarded = placement == LocalAdvertising.RewardedPlacement;
        var hint = rewarded
            ? BuiltInLanguage.Or(language).Ad_rewarded_hint
            : BuiltInLanguage.Or(language).Ad_video_hint;
        Ui.Label(root, "Title", 0, 370, 800, 90, BuiltInLanguage.Or(language).Ad_title, 64, Ui.Paper, bold: true);
        Ui.Label(root, "Subtitle", 0, 270, 800, 80, hint, 40, Color.Hex("C9D3E6"));
        var countdown = Ui.Label(root, "Countdown", 0, 60, 400, 220, "", 200, Ui.Gold, bold: true);
        Ui.Panel(root, "Bar background", 0, -140, 760, 36, Color.Hex("11151F"), radius: 18);
        var bar = Ui.Panel(root, "Bar", 0, -140, 760, 36, Ui.Gold, radius: 18);
        bar.FillMethod = FillMethod.Horizontal;
        bar.FillAmount = 0;

        var overlay = root.AddComponent(new AdOverlay());
        var skip = Ui.Button(root, "Skip", 0, -270, 360, 110, Ui.Accent, BuiltInLanguage.Or(language).Ad_skip_button, 48, () => overlay.End(ShowResult.Skipped));
        skip.GameObject.SetActive(false);
        if (rewarded)
            Ui.Button(root, "Close", 380, 400, 100, 100, Color.Hex("3A4660"), "×", 64, () => overlay.End(ShowResult.Skipped));

        overlay._service = service;
        overlay._handler = handler;
        overlay._placement = placement;
        overlay._countdown = countdown;
        overlay._bar = bar;
        overlay._skip = skip.GameObject;
        overlay.Refresh();
        return overlay;
    }

    public void Update()
    {
        if (_ended) return;
        Elapsed += Time.DeltaTime;
        if (Elapsed >= LocalAdvertising.VideoLength)
        {
            End(ShowResult.Finished);
            return;
        }
        Refresh();
    }

    /// <summary>Ends the video with <paramref name="result"/> and removes the overlay (once).</summary>
    public void End(ShowResult result)
    {
        if (_ended) return;
        _ended = true;
        _service.Ended(this, _handler, result);
        Destroy(GameObject);
    }

    public void OnDestroyed()
    {
        // The scene changed under the video: the viewer did not see it to the end.
        if (_ended) return;
        _ended = true;
        _service.Ended(this, _handler, ShowResult.Skipped);
    }

    private void Refresh()
    {
        var left = MathF.Max(0, LocalAdvertising.VideoLength - Elapsed);
        _countdown.Value = DisplayText.Whole((int)MathF.Ceiling(left));
        _bar.FillAmount = Math.Clamp(Elapsed / LocalAdvertising.VideoLength, 0, 1);
        if (_placement == LocalAdvertising.PlainPlacement && Elapsed >= LocalAdvertising.SkipAfter && !_skip.ActiveSelf)
            _skip.SetActive(true);
    }
}
