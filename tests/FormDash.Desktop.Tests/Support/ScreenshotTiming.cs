namespace FormDash.Desktop.Tests;

/// <summary>Window tests whose pictures depend on when a frame comes (the menu's attract scene at rest where a panel
/// stopped it) and the full-HD window tests, whose software rendering takes most of the machine: they run one class
/// after the other, never side by side.</summary>
[CollectionDefinition(Name)]
public sealed class ScreenshotTiming
{
    public const string Name = "Screenshot timing";
}
