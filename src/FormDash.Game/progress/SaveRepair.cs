namespace FormDash.Game;

/// <summary>What a load did about a save file that was damaged, could not be read or failed its seal:
/// <paramref name="Restored"/> when the progress came back from the copy of the save before it, else the game
/// started afresh; <paramref name="KeptAs"/> is the name the damaged file was kept under in the data folder (null when
/// there was nothing to keep, an empty file).</summary>
public sealed record SaveRepair(bool Restored, string? KeptAs);
