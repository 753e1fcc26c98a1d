using System.Numerics;
using FormDash.Engine;

namespace FormDash.Game;

/// <summary>Lays every piece of every track set end to end along z for the track viewer, in set order, with a gap
/// between two pieces and a wider one between two sets, and puts two world labels above each gate: the set's name
/// and the form its gate lets through. Lengths, widths, gates and the height of each gate (its wall and the sign
/// on it) are read from the templates themselves, and the gaps and labels are measured in track widths, so new
/// sets and a rescaled world are laid out as they are.</summary>
internal static class TrackViewerRow
{
    /// <summary>Gap between two pieces of one set, in track widths.</summary>
    public const float PieceGap = 0.6f;

    /// <summary>Gap between the last piece of a set and the first of the next, in track widths.</summary>
    public const float SetGap = 2f;

    /// <summary>Height of the labels' lines above the top of the gate, and their size, in track widths.</summary>
    public const float SetLabelRise = 0.25f;
    public const float GateLabelRise = 0.1f;
    public const float LabelSize = 0.12f;

    /// <summary>The track width of the first piece with a surface (1 without any): the unit of the layout.</summary>
    public static float UnitOf(Tracks[] sets)
    {
        foreach (var set in sets)
        foreach (var template in set?.Objects ?? [])
            if (template?.Transform.Find("Surface") is { } surface && surface.LocalScale.X != 0)
                return MathF.Abs(surface.LocalScale.X);
        return 1f;
    }

    public static List<TrackViewerPiece> Lay(Scene scene, SceneObject row, Tracks[] sets)
    {
        var unit = UnitOf(sets);
        var pieces = new List<TrackViewerPiece>();
        var z = 0f;
        for (var s = 0; s < sets.Length; s++)
        {
            var templates = sets[s]?.Objects ?? [];
            if (s > 0 && pieces.Count > 0 && templates.Length > 0) z += (SetGap - PieceGap) * unit;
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
                    AlsoFits = gate?.AlsoFits,
                    Piece = copy,
                    NearZ = z,
                    Length = length,
                    StopZ = gate?.Wall is { } wall ? wall.Transform.Position.Z : z + length / 2,
                };
                Label(copy, piece, gate, unit);
                pieces.Add(piece);
                z += length + PieceGap * unit;
            }
        }
        return pieces;
    }

    /// <summary>The piece's length: the depth of its surface (the child "Surface", scaled along z to the length).</summary>
    public static float LengthOf(SceneObject template) =>
        template.Transform.Find("Surface") is { } surface ? MathF.Abs(surface.LocalScale.Z) : 0f;

    private static void Label(SceneObject copy, TrackViewerPiece piece, GateForm? gate, float unit)
    {
        var at = new Vector3(0, 0, piece.StopZ);
        if (gate?.Wall is { } wall) at = new Vector3(wall.Transform.Position.X, TopOf(wall), piece.StopZ);
        var label = copy.AddChild("Label");
        label.Transform.Position = at + new Vector3(0, SetLabelRise * unit, 0);
        piece.SetLabel = label.AddComponent(new WorldText { Size = LabelSize * unit, Color = Color.Hex("FFFFFF") });
        var gateLabel = copy.AddChild("Gate label");
        gateLabel.Transform.Position = at + new Vector3(0, GateLabelRise * unit, 0);
        var colour = piece.Fits is { } form ? Palette.OfForm(form) : Color.Hex("FFFFFF");
        piece.GateLabel = gateLabel.AddComponent(new WorldText { Size = LabelSize * unit, Color = colour });
    }

    /// <summary>The top of everything drawn on the wall (its blocks and the sign above them).</summary>
    private static float TopOf(SceneObject wall)
    {
        var shapes = new List<ShapeRenderer>();
        wall.GetComponentsInChildren(shapes, includeInactive: true);
        var top = 0f;
        foreach (var shape in shapes)
        {
            var t = shape.Transform;
            top = MathF.Max(top, t.Position.Y + MathF.Abs(t.LossyScale.Y) / 2);
        }
        return top;
    }
}
