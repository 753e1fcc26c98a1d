namespace FormDash.Engine;

/// <summary>What a line of an input script does.</summary>
public enum InputScriptAction
{
    /// <summary>Feeds <see cref="InputScriptEntry.Event"/> as it stands (a key, a press, a move, a release, a scroll).</summary>
    Event,

    /// <summary>A press and a release at <see cref="InputScriptEntry.Event"/>'s point.</summary>
    Tap,

    /// <summary>A press and a release at the centre of the UI object named <see cref="InputScriptEntry.Name"/>.</summary>
    TapNamed,

    /// <summary>Types the characters of <see cref="InputScriptEntry.Name"/>, one event each.</summary>
    TypeText,

    /// <summary>The run ends before this frame.</summary>
    Quit,
}
