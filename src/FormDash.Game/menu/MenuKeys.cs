using FormDash.Engine;

namespace FormDash.Game;

/// <summary>The menu's keys, each standing for an on-screen control: Space or Enter presses Play, Escape the close
/// button of the topmost open panel (the only one a tap could reach, since every panel lies over a backdrop that
/// takes every touch). A covered control (under the front panel, a panel or a video) is not pressed.</summary>
internal static class MenuKeys
{
    public static void Bind(Scene scene, Main_menu mm)
    {
        var keys = scene.Keys;
        var play = mm.Buttons[0];
        keys.Bind(Key.Space, play);
        keys.Bind(Key.Enter, play);
        foreach (var close in mm.Close_buttons) keys.Bind(Key.Escape, close);
    }
}
