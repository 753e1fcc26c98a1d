/*
 * Supplies the source text of two shader stages that work as a pair. The vertex stage passes
 * position and normal on in world space, and the fragment stage shades each pixel from them, so
 * the `out` names of one must match the `in` names of the other.
 */
namespace FormDash.Desktop;

/// <summary>The GLSL 330 lighting of the world: a directional sun with a soft hemisphere ambient, a small
/// highlight, a rim toward the sky and distance fog toward the background colour.</summary>
public static class WorldShader
{
    /// <summary>
    /// The normal is transformed with w = 0, so a translation in matNormal cannot shift it.
    /// </summary>
    public const string Vertex =
        """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPosition;
        out vec3 fragNormal;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Interpolation shortens normals, hence the second normalize. lightDir points from the sun
    /// into the scene and must not be zero. Emission replaces the lit colour before fog is mixed
    /// in, so glowing shapes still fade with distance. Fog is squared to start gently: with
    /// fogRange (10, 30), a distance of 20 gives 0.5, so a 0.25 blend. The 0.001 floor prevents
    /// division by zero when both ends are equal.
    /// </summary>
    public const string Fragment =
        """
        #version 330
        in vec3 fragPosition;
        in vec3 fragNormal;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 viewPos;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform float emission;
        out vec4 finalColor;
        void main()
        {
            vec3 n = normalize(fragNormal);
            vec3 toEye = normalize(viewPos - fragPosition);
            vec3 toLight = normalize(-lightDir);
            float diffuse = max(dot(n, toLight), 0.0);
            float sky = 0.5 + 0.5 * n.y;
            vec3 ambient = mix(vec3(0.30, 0.28, 0.34), vec3(0.56, 0.60, 0.70), sky);
            vec3 base = colDiffuse.rgb;
            vec3 lit = base * (ambient + vec3(1.0, 0.97, 0.9) * diffuse * 0.72);
            float highlight = pow(max(dot(reflect(-toLight, n), toEye), 0.0), 28.0) * 0.22;
            float rim = pow(1.0 - max(dot(n, toEye), 0.0), 3.0) * 0.22;
            vec3 color = lit + vec3(highlight) + rim * mix(fogColor, vec3(1.0), 0.5);
            color = mix(color, base * 1.05 + vec3(0.05), clamp(emission, 0.0, 1.0));
            float distance = length(viewPos - fragPosition);
            float fog = clamp((distance - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            color = mix(color, fogColor, fog * fog);
            finalColor = vec4(color, colDiffuse.a);
        }
        """;
}
