/*
 * Holds the GLSL source of one fragment stage and the two vertex stages it can be linked with. The
 * stages meet in fragPosition, fragNormal, fragColor, fragEmission and fragMaterial, whose names
 * and types must agree in the three strings, so changing one of them means changing them all. Both
 * vertex stages deliver position and normal in world space, because the fragment stage measures
 * them against viewPos and lightDir. Material numbers 1 to 5 select a pattern there, while any
 * other number leaves the surface its plain colour.
 */
namespace FormDash.Desktop;

/// <summary>The GLSL 330 lighting of the world: a directional sun with a soft hemisphere ambient (both coloured by
/// the scene's sky), a small highlight, a rim toward the sky and distance fog toward the horizon colour. Two vertex shaders feed the
/// same fragment shader: <see cref="Vertex"/> for a mesh drawn on its own (model matrix, colour and emission as
/// uniforms) and <see cref="BatchVertex"/> for shapes gathered into raylib's batch in world coordinates (colour
/// per vertex, emission in the first texture coordinate and the surface's material in the second). The material's
/// pattern is worked out in world space from the fragment's position and normal, so it needs nothing of the mesh
/// but the material's number at each corner.</summary>
public static class WorldShader
{
    /// <summary>
    /// raylib finds vertexPosition, vertexNormal, mvp, matModel, matNormal and colDiffuse by these
    /// names, so renaming one leaves it unbound; emission and material are not among its standard
    /// names and have to be set by the caller. Until they are set, GLSL starts them at 0, which
    /// means no emission and no pattern. The normal is multiplied with w = 0 so that a translation
    /// cannot shift it, then normalised because a scaled model changes its length. Adding 0.5
    /// before int() rounds instead of truncating: 2.9999 becomes 3, not 2.
    /// </summary>
    public const string Vertex =
        """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 colDiffuse;
        uniform float emission;
        uniform float material;
        out vec3 fragPosition;
        out vec3 fragNormal;
        out vec4 fragColor;
        out float fragEmission;
        flat out int fragMaterial;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            fragColor = colDiffuse;
            fragEmission = emission;
            fragMaterial = int(material + 0.5);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// There is no model matrix here, so positions and normals must already be in world space when
    /// they enter the batch, and colDiffuse has no effect. The normal goes on as given and is
    /// normalised per fragment; it must not be zero at a corner, since normalising a zero vector is
    /// undefined. Emission is interpolated, so corners with 0 and 1 give a gradient between them.
    /// The material is flat, as GLSL demands of an integer input, and comes from a single corner of
    /// each triangle, so the corners of a triangle should carry the same number.
    /// </summary>
    public const string BatchVertex =
        """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec3 fragPosition;
        out vec3 fragNormal;
        out vec4 fragColor;
        out float fragEmission;
        flat out int fragMaterial;
        void main()
        {
            fragPosition = vertexPosition;
            fragNormal = vertexNormal;
            fragColor = vertexColor;
            fragEmission = vertexTexCoord.x;
            fragMaterial = int(vertexTexCoord.y + 0.5);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// The order in main matters: emission replaces the lit colour, seam glow goes over that, and
    /// fog comes last so that glowing parts fade too. With fogRange (20, 60) and distance 40, fog
    /// is 0.5 and its square mixes in 0.25 of fogColor, or 0.125 at full glow. The 0.001 floors
    /// prevent division by zero for an empty fog range or a black colour. lightDir points away from
    /// the light and must not be zero. In pattern, glow and shine are cleared first because most
    /// materials return without setting them. Stone's odd rows shift half a block: uv (0.6, 0.3)
    /// gives row 1, cell.x about 1.65.
    /// </summary>
    public const string Fragment =
        """
        #version 330
        in vec3 fragPosition;
        in vec3 fragNormal;
        in vec4 fragColor;
        in float fragEmission;
        flat in int fragMaterial;
        uniform vec3 lightDir;
        uniform vec3 viewPos;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        out vec4 finalColor;
        float hash(vec2 c) { return fract(sin(dot(c, vec2(12.9898, 78.233))) * 43758.5453); }
        // The pattern of a material on the face at p with normal n: the base colour changed, and the glow it adds
        // (neon seams shine whatever the light).
        vec3 pattern(vec3 base, vec3 p, vec3 n, out float glow, out float shine)
        {
            glow = 0.0;
            shine = 0.0;
            vec3 a = abs(n);
            bool top = a.y > 0.6;
            // The face's own two directions: along the run and up on a wall across it, across and along on a top.
            vec2 uv = top ? p.xz : (a.x > a.z ? p.zy : p.xy);
            if (fragMaterial == 1)
            {
                // Stone: staggered courses of blocks, mortar between; square slabs on top.
                vec2 size = top ? vec2(0.7, 0.7) : vec2(0.52, 0.26);
                float row = floor(uv.y / size.y);
                vec2 cell = vec2(uv.x / size.x + (top ? 0.0 : 0.5 * mod(row, 2.0)), uv.y / size.y);
                vec2 f = fract(cell);
                float edge = min(min(f.x, 1.0 - f.x) * size.x, min(f.y, 1.0 - f.y) * size.y);
                float tone = 0.9 + 0.16 * hash(floor(cell));
                return base * tone * mix(0.7, 1.0, smoothstep(0.012, 0.026, edge));
            }
            if (fragMaterial == 2)
            {
                // Sandstone: soft wavy strata, finer on top.
                float w = (top ? uv.y * 7.0 : p.y * 15.0) + 1.4 * sin(uv.x * 2.3 + 0.7 * sin(uv.x * 5.1));
                float band = 0.5 + 0.5 * sin(w);
                return base * (0.88 + 0.14 * band + 0.04 * hash(floor(uv * 9.0)));
            }
            if (fragMaterial == 3)
            {
                // Timber: planks across the run (along it on the walls' faces), dark seams, grain along each plank.
                float across = uv.y;
                float along = uv.x;
                float width = top ? 0.3 : 0.2;
                float plank = floor(across / width);
                float f = fract(across / width);
                float seam = smoothstep(0.0, 0.07, min(f, 1.0 - f));
                float grain = 0.5 + 0.5 * sin(along * 31.0 + hash(vec2(plank, 3.0)) * 40.0 + sin(along * 4.0 + plank) * 2.0);
                return base * (0.86 + 0.12 * hash(vec2(plank, 7.0)) + 0.07 * grain) * mix(0.6, 1.0, seam);
            }
            if (fragMaterial == 4)
            {
                // Crystal: facets in a slanted lattice, each catching the light a little differently.
                vec2 g = uv * 2.6;
                vec2 cell = floor(vec2(g.x + 0.5 * g.y, g.y));
                vec2 f = fract(vec2(g.x + 0.5 * g.y, g.y));
                float facet = hash(cell + (f.x > f.y ? 0.0 : 17.0));
                float edge = min(abs(f.x - f.y), min(min(f.x, 1.0 - f.x), min(f.y, 1.0 - f.y)));
                shine = 0.5 + 0.5 * facet;
                return base * (0.82 + 0.3 * facet) + vec3(0.16, 0.2, 0.24) * (1.0 - smoothstep(0.0, 0.05, edge));
            }
            if (fragMaterial == 5)
            {
                // Neon: a dark body, its seams glowing at the hue's full brightness.
                vec2 f = fract(uv * (top ? 1.25 : 2.5));
                float d = min(min(f.x, 1.0 - f.x), min(f.y, 1.0 - f.y));
                glow = 1.0 - smoothstep(0.0, 0.06, d);
                return base * 0.22;
            }
            return base;
        }
        void main()
        {
            vec3 n = normalize(fragNormal);
            vec3 toEye = normalize(viewPos - fragPosition);
            vec3 toLight = normalize(-lightDir);
            float diffuse = max(dot(n, toLight), 0.0);
            float sky = 0.5 + 0.5 * n.y;
            vec3 ambient = mix(ambientColor * vec3(0.54, 0.47, 0.49), ambientColor, sky);
            vec3 base = fragColor.rgb;
            float glow = 0.0;
            float shine = 0.0;
            if (fragMaterial > 0) base = pattern(base, fragPosition, n, glow, shine);
            vec3 lit = base * (ambient + lightColor * diffuse);
            float highlight = pow(max(dot(reflect(-toLight, n), toEye), 0.0), 28.0 - 16.0 * shine) * (0.22 + 0.5 * shine);
            float rim = pow(1.0 - max(dot(n, toEye), 0.0), 3.0) * 0.22;
            vec3 color = lit + vec3(highlight) + rim * mix(fogColor, vec3(1.0), 0.5);
            color = mix(color, base * 1.05 + vec3(0.05), clamp(fragEmission, 0.0, 1.0));
            if (glow > 0.0)
            {
                vec3 hue = fragColor.rgb / max(max(fragColor.r, fragColor.g), max(fragColor.b, 0.001));
                color = mix(color, hue * 1.1 + vec3(0.08), glow);
            }
            float distance = length(viewPos - fragPosition);
            float fog = clamp((distance - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            color = mix(color, fogColor, fog * fog * (1.0 - 0.5 * glow));
            finalColor = vec4(color, fragColor.a);
        }
        """;
}
