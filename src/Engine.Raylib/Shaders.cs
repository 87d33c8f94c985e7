namespace BerryBrute.Engine.Raylib;

/// <summary>GLSL 330 sources of the renderer.</summary>
internal static class Shaders
{
    /// <summary>Attribute location of the per-instance matrix (four slots from here), clear of
    /// the locations raylib binds its mesh attributes to.</summary>
    public const int InstanceLocation = 10;

    /// <summary>
    /// Instanced, flat-shaded scene geometry. The instance matrix's bottom row holds the instance
    /// colour; it is taken out and replaced by (0, 0, 0, 1) before the vertex is placed. raylib's <c>mvp</c> is view × projection here (the model part
    /// comes from the instance).
    /// </summary>
    public const string SceneVertex = """
        #version 330
        in vec3 vertexPosition;
        layout(location = 10) in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec3 worldPosition;
        flat out vec4 tint;
        void main()
        {
            mat4 model = instanceTransform;
            tint = vec4(model[0][3], model[1][3], model[2][3], model[3][3]);
            model[0][3] = 0.0;
            model[1][3] = 0.0;
            model[2][3] = 0.0;
            model[3][3] = 1.0;
            vec4 world = model * vec4(vertexPosition, 1.0);
            worldPosition = world.xyz;
            gl_Position = mvp * world;
        }
        """;

    /// <summary>One directional light plus a sky-tinted ambient term on the face normal, taken
    /// from the screen-space slope of the surface, so every triangle is one flat shade whatever
    /// the mesh's normals say. The normal is turned toward the viewer (back faces are culled, so
    /// every visible face looks at the camera).</summary>
    public const string SceneFragment = """
        #version 330
        in vec3 worldPosition;
        flat in vec4 tint;
        uniform vec3 viewPosition;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform float unlit;
        out vec4 finalColor;
        void main()
        {
            vec3 n = normalize(cross(dFdx(worldPosition), dFdy(worldPosition)));
            if (dot(n, viewPosition - worldPosition) < 0.0) n = -n;
            float direct = max(dot(n, -lightDirection), 0.0);
            float sky = 0.8 + 0.2 * n.y;
            vec3 lit = tint.rgb * (ambientColor * sky + lightColor * direct);
            finalColor = vec4(mix(lit, tint.rgb, unlit), tint.a);
        }
        """;

    /// <summary>Full-screen vignette: the edges fade to <c>vignetteColor</c>, stronger with
    /// <c>intensity</c> (0 … 1), round whatever the window's shape.</summary>
    public const string VignetteFragment = """
        #version 330
        uniform vec2 resolution;
        uniform vec4 vignetteColor;
        uniform float intensity;
        out vec4 finalColor;
        void main()
        {
            vec2 p = gl_FragCoord.xy / resolution - 0.5;
            p.x *= resolution.x / resolution.y;
            float edge = smoothstep(0.35, 1.0, length(p));
            float a = clamp(edge * intensity * 1.4, 0.0, 1.0) * vignetteColor.a;
            finalColor = vec4(vignetteColor.rgb, a);
        }
        """;
}
