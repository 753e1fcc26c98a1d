using FormDash.Engine;

namespace FormDash.Game;

/// <summary>Where a track set runs: its sky (gradient, fog, sun and light), the colour of its ground, and the
/// scenery that streams past beside the track: small things close to it (<see cref="Near"/>) and large ones
/// farther out toward the horizon (<see cref="Far"/>).</summary>
internal sealed record Place(string Name, Sky Sky, Color Ground, Prop[] Near, Prop[] Far);
