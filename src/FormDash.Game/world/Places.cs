/*
 * Describes the scenery beside the track as fixed data: each place is built once, when the class
 * initialises, from coloured shapes made by Part, with Frame and Tower as templates for the neon
 * ones. All gathers the places in set order, so its order must match that of the track sets; Of
 * does the lookup and falls back to Meadow for a negative or too large index. Static fields
 * initialise from top to bottom, so All has to stay below the places it lists, or it would hold
 * nulls. Of hands out the shared instances, so a change to one place's arrays would show wherever
 * that place is used.
 */
using System.Numerics;
using FormDash.Engine;

namespace FormDash.Game;

/// <summary>The places of the track sets, by the set's index in <see cref="TrackSets.AllTracks"/>: a green meadow
/// with hills, fences and trees for the base set; warm dunes, cacti and mesas under a low sun for the sunset; log
/// stacks, planks, sheds and pines in the timber yard; glowing crystal outcrops in a dark cave; neon frames and lit
/// towers in the rush. The first piece and the lesson run in the meadow.</summary>
internal static class Places
{
    /// <summary>
    /// Index 0 in All and also the fallback of Of. Its sky gives just the two gradient colours and
    /// leaves sun, fog and light at the defaults of Sky. The hills are spheres centred at y 0, so
    /// half of each lies below ground level: the 5 high one shows as a dome of 2.5. The tree's
    /// parts overlap on purpose: the trunk ends at 1.2 and the lower cone starts at 2.3 - 1.4 =
    /// 0.9, which leaves no gap between them.
    /// </summary>
    public static readonly Place Meadow = new("Meadow",
        new Sky(Color.Hex("3F8EE0"), Color.Hex("CDEAFF")),
        Color.Hex("78B95C"),
        Near:
        [
            new Prop("Fence",
            [
                Part(MeshShape.Cube, "E9DCC0", 0, 0.4f, -0.9f, 0.12f, 0.8f, 0.12f),
                Part(MeshShape.Cube, "E9DCC0", 0, 0.4f, 0.9f, 0.12f, 0.8f, 0.12f),
                Part(MeshShape.Cube, "F6EEDC", 0, 0.6f, 0, 0.06f, 0.09f, 2.1f),
                Part(MeshShape.Cube, "F6EEDC", 0, 0.32f, 0, 0.06f, 0.09f, 2.1f),
            ]),
            new Prop("Bush",
            [
                Part(MeshShape.Sphere, "3F9A57", 0.2f, 0.22f, 0, 0.95f, 0.7f, 0.9f),
                Part(MeshShape.Sphere, "57B26A", 0.6f, 0.18f, 0.35f, 0.6f, 0.5f, 0.6f),
            ]),
            new Prop("Stone",
            [
                Part(MeshShape.Gem, "A9B3BF", 0.2f, 0.1f, 0, 0.55f, 0.4f, 0.5f) with { Yaw = 25 },
            ]),
        ],
        Far:
        [
            new Prop("Hills",
            [
                Part(MeshShape.Sphere, "74BD5E", 6, 0, 0, 15, 5, 12),
                Part(MeshShape.Sphere, "8CCB70", 11, 0, 6, 10, 3.6f, 8),
            ]),
            new Prop("Tree",
            [
                Part(MeshShape.Cube, "8A5A2B", 0.5f, 0.6f, 0, 0.35f, 1.2f, 0.35f),
                Part(MeshShape.Cone, "2F8F4E", 0.5f, 2.3f, 0, 1.9f, 2.8f, 1.9f),
                Part(MeshShape.Cone, "3DA35C", 0.5f, 3.5f, 0, 1.4f, 2.0f, 1.4f),
            ]),
            new Prop("Two trees",
            [
                Part(MeshShape.Cube, "8A5A2B", 0.5f, 0.5f, 0, 0.3f, 1f, 0.3f),
                Part(MeshShape.Cone, "2F8F4E", 0.5f, 2f, 0, 1.6f, 2.6f, 1.6f),
                Part(MeshShape.Cube, "8A5A2B", 2.2f, 0.4f, 1.4f, 0.26f, 0.8f, 0.26f),
                Part(MeshShape.Cone, "3DA35C", 2.2f, 1.6f, 1.4f, 1.3f, 2f, 1.3f),
            ]),
        ]);

    /// <summary>
    /// Index 1 in All. The sun direction is mostly +z, the way the body runs, with a small y of
    /// 0.07, which puts the sun about 4 degrees above the horizon. The cactus arm spans x 0.21 to
    /// 0.55, from inside the trunk to the middle of the upright piece, so moving one of the three
    /// means moving the others. The mesa's cap is 0.6 wider and deeper than its body, a rim of 0.3
    /// on each side, and sinks 0.15 into it.
    /// </summary>
    public static readonly Place Dunes = new("Dunes",
        new Sky(Color.Hex("4B2E83"), Color.Hex("FFB36E"))
        {
            Sun = Color.Hex("FFE6A8"), SunDirection = new Vector3(-0.22f, 0.07f, 1), SunRadius = 5f,
            Light = Color.Hex("D9A070"), Ambient = Color.Hex("9C7C96"),
        },
        Color.Hex("E6AE78"),
        Near:
        [
            new Prop("Cactus",
            [
                Part(MeshShape.Cylinder, "4E9A5B", 0.2f, 0.8f, 0, 0.32f, 1.6f, 0.32f),
                Part(MeshShape.Cube, "4E9A5B", 0.38f, 0.75f, 0, 0.34f, 0.16f, 0.16f),
                Part(MeshShape.Cylinder, "5AAA66", 0.55f, 1.02f, 0, 0.2f, 0.62f, 0.2f),
            ]),
            new Prop("Rocks",
            [
                Part(MeshShape.Gem, "C98A5B", 0.4f, 0.12f, 0, 0.8f, 0.55f, 0.7f) with { Yaw = 30 },
                Part(MeshShape.Gem, "B0734A", 0.95f, 0.06f, 0.4f, 0.45f, 0.32f, 0.4f) with { Yaw = 10 },
            ]),
        ],
        Far:
        [
            new Prop("Dunes",
            [
                Part(MeshShape.Sphere, "E7A86E", 7, 0, 0, 18, 4, 9),
                Part(MeshShape.Sphere, "F2BD83", 12, 0, 5, 10, 3, 7),
            ]),
            new Prop("Mesa",
            [
                Part(MeshShape.Cube, "C8724A", 3, 2.5f, 0, 6, 5, 5),
                Part(MeshShape.Cube, "DA8A5C", 3, 5.1f, 0, 6.6f, 0.5f, 5.6f),
            ]),
        ]);

    /// <summary>
    /// Index 2 in All. Pitch 90 lays a cylinder's height along z, so a log of 2.2 runs beside the
    /// track. Logs stack by their diameter: two of 0.42 lie at x 0.22 and 0.66, and the third sits
    /// midway at y 0.57, about 0.42 from both centres, so it just touches them. The shed's roof is
    /// a 3.1 square box rolled 45 degrees and centred at the wall top, 2.6: its upper half forms
    /// the gable, about 2.2 high, and its lower half is mostly hidden in the walls. The door pokes
    /// out slightly past the wall face at x 0.
    /// </summary>
    public static readonly Place Yard = new("Timber yard",
        new Sky(Color.Hex("7FA7CF"), Color.Hex("F2E2C4")) { Light = Color.Hex("C4B294"), Ambient = Color.Hex("9C98A0") },
        Color.Hex("9C7A50"),
        Near:
        [
            new Prop("Log stack",
            [
                Part(MeshShape.Cylinder, "B7824E", 0.22f, 0.21f, 0, 0.42f, 2.2f, 0.42f) with { Pitch = 90 },
                Part(MeshShape.Cylinder, "A8743F", 0.66f, 0.21f, 0, 0.42f, 2.2f, 0.42f) with { Pitch = 90 },
                Part(MeshShape.Cylinder, "C28E58", 0.44f, 0.57f, 0, 0.42f, 2.2f, 0.42f) with { Pitch = 90 },
            ]),
            new Prop("Planks",
            [
                Part(MeshShape.Cube, "E2B27C", 0.45f, 0.06f, 0, 0.9f, 0.12f, 2.4f),
                Part(MeshShape.Cube, "D29E68", 0.45f, 0.18f, 0.05f, 0.9f, 0.12f, 2.4f),
                Part(MeshShape.Cube, "E8BD8A", 0.45f, 0.3f, -0.05f, 0.9f, 0.12f, 2.4f),
            ]),
            new Prop("Stump",
            [
                Part(MeshShape.Cylinder, "9C6B3C", 0.3f, 0.17f, 0, 0.55f, 0.35f, 0.55f),
                Part(MeshShape.Cylinder, "E6C79A", 0.3f, 0.35f, 0, 0.5f, 0.02f, 0.5f),
            ]),
        ],
        Far:
        [
            new Prop("Shed",
            [
                Part(MeshShape.Cube, "9C4A2F", 2, 1.3f, 0, 4, 2.6f, 5),
                Part(MeshShape.Cube, "5A3A2A", 2, 2.6f, 0, 3.1f, 3.1f, 5.4f) with { Roll = 45 },
                Part(MeshShape.Cube, "3B2416", -0.02f, 0.8f, 0.8f, 0.05f, 1.6f, 1.2f),
            ]),
            new Prop("Pine",
            [
                Part(MeshShape.Cube, "6B4423", 0.6f, 0.7f, 0, 0.4f, 1.4f, 0.4f),
                Part(MeshShape.Cone, "2E6B45", 0.6f, 2.8f, 0, 2.2f, 3.2f, 2.2f),
                Part(MeshShape.Cone, "357A4F", 0.6f, 4.1f, 0, 1.6f, 2.4f, 1.6f),
            ]),
            new Prop("Timber pile",
            [
                Part(MeshShape.Cylinder, "B7824E", 0.5f, 0.5f, 0, 1f, 6f, 1f) with { Pitch = 90 },
                Part(MeshShape.Cylinder, "A8743F", 1.55f, 0.5f, 0, 1f, 6f, 1f) with { Pitch = 90 },
                Part(MeshShape.Cylinder, "C28E58", 1.02f, 1.38f, 0, 1f, 6f, 1f) with { Pitch = 90 },
            ]),
        ]);

    /// <summary>
    /// Index 3 in All. The light is dim, so the crystals stand out through the last argument of
    /// Part, an emission of 0.8 near the track and 0.9 farther out; the rock parts leave it at 0.
    /// Opposite rolls make neighbouring crystals lean apart, and the low, wide gem at their feet
    /// covers where they meet the ground. The boulder's crystal starts at y 1.7, below the
    /// boulder's top of 2.5, so it seems to grow out of it.
    /// </summary>
    public static readonly Place Cave = new("Crystal cave",
        new Sky(Color.Hex("120A26"), Color.Hex("34265E")) { FogFrom = 0.3f, Light = Color.Hex("7A72A8"), Ambient = Color.Hex("7468A8") },
        Color.Hex("2B2346"),
        Near:
        [
            new Prop("Crystals",
            [
                Part(MeshShape.Gem, "3A2F5E", 0.5f, 0.05f, 0, 0.9f, 0.3f, 0.8f),
                Part(MeshShape.Gem, "8FF0FF", 0.45f, 0.6f, 0, 0.35f, 1.2f, 0.35f, 0.8f) with { Roll = 12 },
                Part(MeshShape.Gem, "FF8BE8", 0.75f, 0.45f, 0.2f, 0.28f, 0.9f, 0.28f, 0.8f) with { Roll = -18 },
                Part(MeshShape.Gem, "7FE8C8", 0.5f, 0.35f, -0.3f, 0.25f, 0.7f, 0.25f, 0.8f) with { Roll = -8, Pitch = 10 },
            ]),
            new Prop("Stalagmites",
            [
                Part(MeshShape.Cone, "4A3B73", 0.25f, 0.7f, 0, 0.5f, 1.4f, 0.5f),
                Part(MeshShape.Cone, "564584", 0.6f, 0.45f, 0.25f, 0.35f, 0.9f, 0.35f),
            ]),
        ],
        Far:
        [
            new Prop("Outcrop",
            [
                Part(MeshShape.Gem, "2F2550", 2, 0.3f, 0.5f, 4, 1.2f, 3.5f),
                Part(MeshShape.Gem, "5EF2FF", 1.8f, 2.2f, 0, 1.4f, 4.5f, 1.4f, 0.9f) with { Roll = 10 },
                Part(MeshShape.Gem, "FF8BE8", 3, 1.7f, 1, 1.1f, 3.4f, 1.1f, 0.9f) with { Roll = -14 },
                Part(MeshShape.Gem, "9DFFB0", 1.2f, 1.3f, 1.3f, 0.9f, 2.6f, 0.9f, 0.9f) with { Roll = 6 },
            ]),
            new Prop("Boulder",
            [
                Part(MeshShape.Gem, "3A2F5E", 3, 1, 0, 6, 3, 5) with { Yaw = 20 },
                Part(MeshShape.Gem, "5EF2FF", 2.5f, 2.6f, 0.5f, 0.7f, 1.8f, 0.7f, 0.9f) with { Roll = 15 },
            ]),
        ]);

    /// <summary>
    /// Index 4 in All, the last one. The near frames differ just in colour, and the two towers in
    /// width, height and colours, so their shapes are changed in Frame and Tower. The bands there
    /// are 0.06 wider than the tower, so they stand 0.03 proud of each wall instead of sharing its
    /// surface. They sit at 0.3 and 0.6 of the height: y 3 and 6 on the tower of 10.
    /// </summary>
    public static readonly Place Neon = new("Neon city",
        new Sky(Color.Hex("06041A"), Color.Hex("4A1670")) { FogFrom = 0.35f, Light = Color.Hex("8A80B0"), Ambient = Color.Hex("6A5C9C") },
        Color.Hex("141230"),
        Near:
        [
            Frame("Cyan frame", "3DE0FF"),
            Frame("Pink frame", "FF4FD8"),
            Frame("Gold frame", "FFD166"),
            new Prop("Light post",
            [
                Part(MeshShape.Cube, "2A2F4A", 0.1f, 1.4f, 0, 0.1f, 2.8f, 0.1f),
                Part(MeshShape.Cube, "7CF9FF", 0.1f, 2.85f, 0, 0.32f, 0.12f, 0.32f, 1f),
            ]),
        ],
        Far:
        [
            Tower("Tower", 3, 10, "FF4FD8", "3DE0FF"),
            Tower("Low tower", 4, 6, "FFD166", "FF4FD8"),
        ]);

    /// <summary>The place of each set, by the set's index.</summary>
    public static readonly Place[] All = [Meadow, Dunes, Yard, Cave, Neon];

    /// <summary>The place of set <paramref name="set"/> (the meadow for an index without one).</summary>
    public static Place Of(int set) => set >= 0 && set < All.Length ? All[set] : Meadow;

    /// <summary>
    /// Position is the centre of the shape and size its full extent, so a part stands on the ground
    /// when y is half of sy, as the light post's pole does with 1.4 and 2.8. Turning is not an
    /// argument: callers add Yaw, Pitch or Roll using "with", which changes a copy and leaves
    /// position and size as given. Without an emission the part does not glow.
    /// </summary>
    private static PropPart Part(MeshShape shape, string colour, float x, float y, float z, float sx, float sy, float sz, float emission = 0f) =>
        new(shape, Color.Hex(colour), new Vector3(x, y, z), new Vector3(sx, sy, sz), emission);

    /// <summary>A neon frame standing beside the track, facing the run like a gate.</summary>
    private static Prop Frame(string name, string colour) => new(name,
    [
        Part(MeshShape.Cube, colour, 0.05f, 1.2f, 0, 0.09f, 2.4f, 0.09f, 1f),
        Part(MeshShape.Cube, colour, 1.45f, 1.2f, 0, 0.09f, 2.4f, 0.09f, 1f),
        Part(MeshShape.Cube, colour, 0.75f, 2.4f, 0, 1.49f, 0.09f, 0.09f, 1f),
        Part(MeshShape.Cube, colour, 0.75f, 0.05f, 0, 1.49f, 0.09f, 0.09f, 1f),
    ]);

    /// <summary>A dark tower with glowing bands.</summary>
    private static Prop Tower(string name, float width, float height, string band, string top) => new(name,
    [
        Part(MeshShape.Cube, "1D1838", width / 2, height / 2, 0, width, height, width),
        Part(MeshShape.Cube, band, width / 2, height * 0.3f, 0, width + 0.06f, 0.16f, width + 0.06f, 1f),
        Part(MeshShape.Cube, band, width / 2, height * 0.6f, 0, width + 0.06f, 0.16f, width + 0.06f, 1f),
        Part(MeshShape.Cube, top, width / 2, height + 0.1f, 0, width * 0.3f, 0.2f, width * 0.3f, 1f),
    ]);
}
