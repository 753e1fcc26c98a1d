namespace FormDash.Desktop;

/// <summary>The GLSL 330 lighting of the world: a directional sun with a soft hemisphere ambient (both coloured by
/// the scene's sky), a small highlight, a rim toward the sky and distance fog toward the horizon colour. Two vertex shaders feed the
/// same fragment shader: <see cref="Vertex"/> for a mesh drawn on its own (model matrix, colour and emission as
/// uniforms) and <see cref="BatchVertex"/> for shapes gathered into raylib's batch in world coordinates (colour
/// per vertex, emission in the first texture coordinate).</summary>
public static class WorldShader
{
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
        out vec3 fragPosition;
        out vec3 fragNormal;
        out vec4 fragColor;
        out float fragEmission;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            fragColor = colDiffuse;
            fragEmission = emission;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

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
        void main()
        {
            fragPosition = vertexPosition;
            fragNormal = vertexNormal;
            fragColor = vertexColor;
            fragEmission = vertexTexCoord.x;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string Fragment =
        """
        #version 330
        in vec3 fragPosition;
        in vec3 fragNormal;
        in vec4 fragColor;
        in float fragEmission;
        uniform vec3 lightDir;
        uniform vec3 viewPos;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        out vec4 finalColor;
        void main()
        {
            vec3 n = normalize(fragNormal);
            vec3 toEye = normalize(viewPos - fragPosition);
            vec3 toLight = normalize(-lightDir);
            float diffuse = max(dot(n, toLight), 0.0);
            float sky = 0.5 + 0.5 * n.y;
            vec3 ambient = mix(ambientColor * vec3(0.54, 0.47, 0.49), ambientColor, sky);
            vec3 base = fragColor.rgb;
            vec3 lit = base * (ambient + lightColor * diffuse);
            float highlight = pow(max(dot(reflect(-toLight, n), toEye), 0.0), 28.0) * 0.22;
            float rim = pow(1.0 - max(dot(n, toEye), 0.0), 3.0) * 0.22;
            vec3 color = lit + vec3(highlight) + rim * mix(fogColor, vec3(1.0), 0.5);
            color = mix(color, base * 1.05 + vec3(0.05), clamp(fragEmission, 0.0, 1.0));
            float distance = length(viewPos - fragPosition);
            float fog = clamp((distance - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            color = mix(color, fogColor, fog * fog);
            finalColor = vec4(color, fragColor.a);
        }
        """;
}
