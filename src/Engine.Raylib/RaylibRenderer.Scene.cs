using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;
using EngineCamera = BerryBrute.Engine.Rendering.Camera;
using RlMaterial = Raylib_cs.Material;

namespace BerryBrute.Engine.Raylib;

public sealed partial class RaylibRenderer
{
    // rlgl's face names: GL's front faces are counter-clockwise on the screen, and the engine's
    // front faces (clockwise seen from outside in a left-handed world) come out clockwise, so
    // the faces to drop are GL's "front" ones.
    const int CullGlFront = 0;
    const int CullGlBack = 1;

    static readonly Vector3 DefaultLightDirection = Vector3.Normalize(new Vector3(0.35f, -0.8f, 0.5f));

    /// <summary>The scene shader with its material and uniform locations.</summary>
    sealed class SceneProgram
    {
        public readonly Shader Shader;
        public readonly RlMaterial Material;
        public readonly int LightDirection, LightColor, AmbientColor, Unlit;
        public readonly VignetteLocations Vignette;

        public unsafe SceneProgram(string fragment)
        {
            var shader = LoadShaderFromMemory(Shaders.SceneVertex, fragment);
            if (!IsShaderValid(shader)) throw new InvalidOperationException("The scene shader did not compile (OpenGL 3.3 is needed)");
            shader.Locs[(int)ShaderLocationIndex.MatrixModel] = GetShaderLocationAttrib(shader, "instanceTransform");
            Shader = shader;
            LightDirection = GetShaderLocation(shader, "lightDirection");
            LightColor = GetShaderLocation(shader, "lightColor");
            AmbientColor = GetShaderLocation(shader, "ambientColor");
            Unlit = GetShaderLocation(shader, "unlit");
            Vignette = VignetteLocations.Of(shader);
            Material = LoadMaterialDefault();
            Material.Shader = shader;
        }

        // Unloading the material frees its maps and its (non-default) shader.
        public void Unload() => UnloadMaterial(Material);
    }

    // Software OpenGL runs every line of a fragment shader for every pixel, a switched-off
    // vignette's too, so the scene has a shader without it for the frames without one.
    SceneProgram plainScene = null!, vignettedScene = null!;

    // The one this frame draws with.
    SceneProgram scene = null!;

    // BeginMode3D wants a camera; its matrices are replaced by the engine camera's own.
    static readonly Camera3D placeholderCamera = new()
    {
        Position = Vector3.Zero,
        Target = Vector3.UnitZ,
        Up = Vector3.UnitY,
        FovY = 60f,
        Projection = CameraProjection.Perspective,
    };

    void LoadSceneShader()
    {
        plainScene = new SceneProgram(Shaders.SceneFragment(vignette: false));
        vignettedScene = new SceneProgram(Shaders.SceneFragment(vignette: true));
        scene = plainScene;
    }

    void UnloadSceneShader()
    {
        plainScene.Unload();
        vignettedScene.Unload();
    }

    unsafe void DrawScene(EngineCamera camera, int width, int height)
    {
        float aspect = (float)width / height;
        batcher.Collect(world, camera, aspect);
        meshes.BeginFrame();
        var batches = batcher.Batches;

        var light = registry.Light;
        var lightDirection = light is not null ? Vector3.Normalize(light.Transform.Forward) : DefaultLightDirection;
        var lightColor = light is not null ? light.color * light.intensity : new Color(0.75f, 0.73f, 0.68f);
        var ambient = registry.AmbientColor;
        // The scene drawn smaller gets its vignette when it is stretched over the screen.
        bool vignetted = !scaledFrame && VignetteShows;
        scene = vignetted ? vignettedScene : plainScene;
        var shader = scene.Shader;
        SetShaderValue(shader, scene.LightDirection, lightDirection, ShaderUniformDataType.Vec3);
        SetShaderValue(shader, scene.LightColor, new Vector3(lightColor.R, lightColor.G, lightColor.B), ShaderUniformDataType.Vec3);
        SetShaderValue(shader, scene.AmbientColor, new Vector3(ambient.R, ambient.G, ambient.B), ShaderUniformDataType.Vec3);

        calls.Flush();
        if (vignetted) SetVignette(shader, scene.Vignette, new Vector2(width, height), true);
        BeginMode3D(placeholderCamera);
        // raylib's matrices are the transposes of System.Numerics' (column-vector convention).
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(camera.ProjectionMatrix(aspect)));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(camera.ViewMatrix));
        int cull = CullGlFront;
        Rlgl.SetCullFace(cull);
        // Opaque surfaces replace what is behind them: without blending, software OpenGL neither
        // reads the picture back nor mixes each of their pixels.
        Rlgl.DisableColorBlend();
        bool depthWrites = true;
        float unlit = -1f;
        for (int i = 0; i < batches.Count; i++)
        {
            var batch = batches[i];
            if (batch.Transparent && depthWrites)
            {
                // Blob shadows and what follows them are mixed with the picture.
                calls.Flush();
                Rlgl.EnableColorBlend();
                DrawOverlaidPasses();
                unlit = -1f;
                cull = CullGlFront;
                calls.Flush();
                Rlgl.DisableDepthMask();
                depthWrites = false;
            }
            float wantUnlit = batch.Unlit ? 1f : 0f;
            if (wantUnlit != unlit)
            {
                SetShaderValue(shader, scene.Unlit, wantUnlit, ShaderUniformDataType.Float);
                unlit = wantUnlit;
            }
            int wantCull = batch.Mirrored ? CullGlBack : CullGlFront;
            if (wantCull != cull)
            {
                Rlgl.SetCullFace(wantCull);
                cull = wantCull;
            }
            var gpu = meshes.Get(batch.Mesh, batch.SubMeshIndex);
            if (gpu.VertexCount == 0) continue;
            fixed (Matrix4x4* instances = batch.Instances)
                DrawMeshInstanced(gpu, scene.Material, instances, batch.Count);
            SceneDrawCalls++;
            calls.Direct();
        }
        if (depthWrites)
        {
            calls.Flush();
            Rlgl.EnableColorBlend();
            DrawOverlaidPasses();
        }
        else Rlgl.EnableDepthMask();
        Rlgl.SetCullFace(CullGlBack);
        calls.Flush();
        EndMode3D();
    }
}
