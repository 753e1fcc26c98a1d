namespace FormDash.Game;

public partial class MainGameScript
{
    public void CloseOrOpenDebug() { }

    public void FreezeDebugOn() { }

    public void FreezeDebugOff() { }
}
