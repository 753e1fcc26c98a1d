using System.Numerics;
using FormDash.Engine;

namespace FormDash.Game;

/// <summary>Lays every piece of every track set end to end along z for the track viewer, in set order, with a gap
/// between two pieces and a wider one between two sets, and puts two world labels above each gate: the set's name
/// and the form the gate lets through. Lengths, gates and wall heights are read from the templates themselves, so
/// new sets and rescaled pieces are laid out as they are.</summary>
internal static class TrackViewerRow
{
    /// <summary>Gap between two pieces of one set.</summary>
    public const float PieceGap = 3f;

    /// <summary>Gap between the last piece of a set and the first of the next.</summary>
    public const float SetGap = 10f;

    /// <summary>Height of the labels' lines above the top of the gate's wall.</summary>
    public const float SetLabelRise = 2.6f;
    public const float GateLabelRise = 1.8f;

    public static List<TrackViewerPiece> Lay(Scene scene, SceneObject row, Tracks[] sets)
    {
        var pieces = new List<TrackViewerPiece>();
        var z = 0f;
        for (var s = 0; s < sets.Length; s++)
        {
            var templates = sets[s]?.Objects ?? [];
            if (s > 0 && templates.Length > 0) z += SetGap - PieceGap;
            for (var i = 0; i < templates.Length; i++)
            {
                var template = templates[i];
                if (template is null) continue;
                var length = LengthOf(template);
                var copy = scene.Instantiate(template, new Vector3(0, 0, z + length / 2), Quaternion.Identity, row.Transform);
                var gate = copy.GetComponentInChildren<GateForm>(includeInactive: true);
                var piece = new TrackViewerPiece
                {
                    Set = s,
                    IndexInSet = i,
                    SetSize = templates.Length,
                    Fits = gate?.Fits,
                    Piece = copy,
                    NearZ = z,
                    Length = length,
                    StopZ = gate?.Wall is { } wall ? wall.Transform.Position.Z : z + length / 2,
                };
                Label(copy, piece, gate);
                pieces.Add(piece);
                z += length + PieceGap;
            }
        }
        return pieces;
    }

    /// <summary>The piece's length: the depth of its surface (the child "Surface", scaled along z to the length).</summary>
    public static float LengthOf(SceneObject template) =>
        template.Transform.Find("Surface") is { } surface ? MathF.Abs(surface.LocalScale.Z) : 0f;

    private static void Label(SceneObject copy, TrackViewerPiece piece, GateForm? gate)
    {
        var top = 0f;
        var x = 0f;
        if (gate?.Wall is { } wall)
        {
            var colliders = new List<BoxCollider>();
            wall.GetComponentsInChildren(colliders, includeInactive: true);
            foreach (var c in colliders) top = MathF.Max(top, c.Bounds.Max.Y);
            x = wall.Transform.Position.X;
        }
        var at = new Vector3(x, top, piece.StopZ);
        var label = copy.AddChild("Label");
        label.Transform.Position = at + new Vector3(0, SetLabelRise, 0);
        piece.SetLabel = label.AddComponent(new WorldText { Size = 0.62f, Color = Color.Hex("FFFFFF") });
        var gateLabel = copy.AddChild("Gate label");
        gateLabel.Transform.Position = at + new Vector3(0, GateLabelRise, 0);
        var colour = piece.Fits is { } form ? Palette.OfForm(form) : Color.Hex("FFFFFF");
        piece.GateLabel = gateLabel.AddComponent(new WorldText { Size = 0.62f, Color = colour });
    }
}
