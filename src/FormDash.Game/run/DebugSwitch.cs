using FormDash.Engine;

namespace FormDash.Game;

/// <summary>Keeps the run's debug overlay on exactly while the developer switch is (the host's --debug, F3, or the
/// menu's developer control): when the switch changes, the overlay is toggled to match. Players never see it.</summary>
public sealed class DebugSwitch : Component, IUpdate
{
    public MainGameScript? MGS;

    private bool? _seen;

    public void Update()
    {
        if (MGS is null) return;
        var on = Runtime.DeveloperMode;
        if (_seen == on) return;
        _seen = on;
        if (MGS.DebugMode != on) MGS.CloseOrOpenDebug();
    }
}
