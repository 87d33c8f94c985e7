namespace BerryBrute.Engine.Raylib;

/// <summary>GLSL 330 sources of the renderer.</summary>
internal static class Shaders
{
    /// <summary>Attribute location of the per-instance matrix (four slots from here), clear of
    /// the locations raylib binds its mesh attributes to.</summary>
    public const int InstanceLocation = 10;

    /// <summary>
    /// Instanced, flat-shaded scene geometry, lit per vertex: one directional light plus a
    /// sky-tinted ambient term on the uploaded normal. Every mesh has a normal of its own per face
    /// corner (faces share no vertices), so each triangle comes out one flat shade and the
    /// fragment stage only writes it. The instance matrix's bottom row holds the instance colour;
    /// it is taken out and replaced by (0, 0, 0, 1) before the vertex is placed. Normals go through
    /// the inverse transpose of the instance's rotation and scale (the matrix divided by each
    /// axis's squared scale), so stretched boxes keep square-on normals. raylib's <c>mvp</c> is
    /// view × projection here (the model part comes from the instance).
    /// </summary>
    public const string SceneVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        layout(location = 10) in mat4 instanceTransform;
        uniform mat4 mvp;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform float unlit;
        flat out vec4 shade;
        void main()
        {
            mat4 model = instanceTransform;
            vec4 tint = vec4(model[0][3], model[1][3], model[2][3], model[3][3]);
            model[0][3] = 0.0;
            model[1][3] = 0.0;
            model[2][3] = 0.0;
            model[3][3] = 1.0;
            mat3 linear = mat3(model);
            vec3 squaredScale = max(vec3(dot(linear[0], linear[0]), dot(linear[1], linear[1]), dot(linear[2], linear[2])), vec3(1e-12));
            vec3 n = normalize(linear * (vertexNormal / squaredScale));
            float direct = max(dot(n, -lightDirection), 0.0);
            float sky = 0.8 + 0.2 * n.y;
            vec3 lit = tint.rgb * (ambientColor * sky + lightColor * direct);
            shade = vec4(mix(lit, tint.rgb, unlit), tint.a);
            gl_Position = mvp * (model * vec4(vertexPosition, 1.0));
        }
        """;

    /// <summary>The vignette: how far a pixel fades to <c>vignetteColor</c> — nothing in the
    /// middle, more toward the edges, more with <c>vignette</c> (the intensity, 0 … 1), round
    /// whatever the screen's shape (<c>resolution</c>, pixels). Laid over a surface as it is
    /// drawn, which looks the same as laying it over the finished picture: blending is linear.</summary>
    const string VignetteFunction = """
        uniform vec2 resolution;
        uniform vec4 vignetteColor;
        uniform float vignette;
        vec3 vignetted(vec3 color)
        {
            if (vignette <= 0.0) return color;
            vec2 p = gl_FragCoord.xy / resolution - 0.5;
            p.x *= resolution.x / resolution.y;
            float edge = smoothstep(0.35, 1.0, length(p));
            float a = clamp(edge * vignette * 1.4, 0.0, 1.0) * vignetteColor.a;
            return mix(color, vignetteColor.rgb, a);
        }
        """;

    /// <summary>Writes the shade the vertex stage worked out for the triangle, under the vignette
    /// when <paramref name="vignette"/> (without it, none of the vignette's work is done).</summary>
    public static string SceneFragment(bool vignette) => vignette ? VignettedSceneFragment : PlainSceneFragment;

    const string VignettedSceneFragment = """
        #version 330
        flat in vec4 shade;
        out vec4 finalColor;
        """ + VignetteFunction + """
        void main()
        {
            finalColor = vec4(vignetted(shade.rgb), shade.a);
        }
        """;

    const string PlainSceneFragment = """
        #version 330
        flat in vec4 shade;
        out vec4 finalColor;
        void main()
        {
            finalColor = shade;
        }
        """;

    /// <summary>raylib's own batch drawing (texture × colour), under the vignette: particles,
    /// trails and world texts, which the vignette darkens as it does the scene.</summary>
    public const string WorldFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        """ + VignetteFunction + """
        void main()
        {
            vec4 c = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            finalColor = vec4(vignetted(c.rgb), c.a);
        }
        """;

    /// <summary>Stretches the scene, drawn smaller, over the screen and lays the vignette over it
    /// in the same pass (<c>intensity</c> 0: none). Always opaque: the picture's alpha holds what
    /// see-through surfaces left there, not coverage.</summary>
    public const string PresentFragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform vec2 resolution;
        uniform vec4 vignetteColor;
        uniform float intensity;
        out vec4 finalColor;
        void main()
        {
            vec3 scene = texture(texture0, fragTexCoord).rgb;
            vec2 p = gl_FragCoord.xy / resolution - 0.5;
            p.x *= resolution.x / resolution.y;
            float edge = smoothstep(0.35, 1.0, length(p));
            float a = clamp(edge * intensity * 1.4, 0.0, 1.0) * vignetteColor.a;
            finalColor = vec4(mix(scene, vignetteColor.rgb, a), 1.0);
        }
        """;
}
