using FormDash.Engine;

namespace FormDash.Game;

/// <summary>The game scene's keys. Left/A and Right/D choose a form; Space or Enter is the start control while the
/// start panel invites it; on the lose panel Enter continues and R restarts; Escape goes back to the menu.
/// A key acts only when the control it stands for is on screen, as a tap would.</summary>
internal static class KeyControls
{
    public static void Bind(Scene scene, MainGameScript mgs)
    {
        var keys = scene.Keys;
        keys.Bind(Key.Left, mgs.LeftChooseStage1Start);
        keys.Bind(Key.A, mgs.LeftChooseStage1Start);
        keys.Bind(Key.Right, mgs.RightChooseStage1Start);
        keys.Bind(Key.D, mgs.RightChooseStage1Start);
        keys.Bind(Key.Space, () => { if (ScreenState.StartOffered(mgs.Start_info_panel)) mgs.StartMoving(); });
        keys.Bind(Key.Enter, () =>
        {
            if (ScreenState.StartOffered(mgs.Start_info_panel)) mgs.StartMoving();
            else if (ScreenState.LoseShown(mgs.Lose_panel)) mgs.Continue();
        });
        keys.Bind(Key.R, () => { if (ScreenState.LoseShown(mgs.Lose_panel)) mgs.StartRestarting(); });
        keys.Bind(Key.Escape, mgs.Menu);
        keys.Bind(Key.F3, mgs.CloseOrOpenDebug);
    }
}
