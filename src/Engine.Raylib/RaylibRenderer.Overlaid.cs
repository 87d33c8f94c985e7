using System.Numerics;
using BerryBrute.Engine.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace BerryBrute.Engine.Raylib;

public sealed partial class RaylibRenderer
{
    /// <summary>Draw calls of blob shadows and silhouettes in the last frame (part of <see cref="SceneDrawCalls"/>).</summary>
    public int OverlaidDrawCalls { get; private set; }

    /// <summary>
    /// Between the opaque scene and the see-through batches: the blob shadows (depth-tested, no
    /// depth writes), then the silhouettes' flat shapes with no depth test at all, then the parts
    /// under the silhouettes in their own colours with depth test and writes, which cover the flat
    /// shapes wherever nothing stands in front. Leaves depth test and writes on, back-face culling
    /// as the scene pass wants it, and the shader's unlit switch unknown.
    /// </summary>
    void DrawOverlaidPasses()
    {
        OverlaidDrawCalls = 0;
        var silhouettes = batcher.Silhouettes;
        var shadows = batcher.Shadows.Batch;
        if (shadows.Count == 0 && silhouettes.Shown.Count == 0) return;
        calls.Flush();
        SetShaderValue(scene.Shader, scene.Unlit, 1f, ShaderUniformDataType.Float);
        Rlgl.SetCullFace(CullGlFront);
        if (shadows.Count > 0)
        {
            Rlgl.DisableDepthMask();
            DrawBatch(shadows);
            Rlgl.EnableDepthMask();
        }
        var hidden = silhouettes.Hidden;
        if (hidden.Count > 0)
        {
            Rlgl.DisableDepthTest();
            Rlgl.DisableDepthMask();
            for (int i = 0; i < hidden.Count; i++) DrawBatch(hidden[i]);
            Rlgl.EnableDepthMask();
            Rlgl.EnableDepthTest();
        }
        var shown = silhouettes.Shown;
        float unlit = 1f;
        for (int i = 0; i < shown.Count; i++)
        {
            var batch = shown[i];
            float want = batch.Unlit ? 1f : 0f;
            if (want != unlit)
            {
                SetShaderValue(scene.Shader, scene.Unlit, want, ShaderUniformDataType.Float);
                unlit = want;
            }
            DrawBatch(batch);
        }
        Rlgl.SetCullFace(CullGlFront);
    }

    unsafe void DrawBatch(MeshBatch batch)
    {
        if (batch.Count == 0) return;
        Rlgl.SetCullFace(batch.Mirrored ? CullGlBack : CullGlFront);
        var gpu = meshes.Get(batch.Mesh, batch.SubMeshIndex);
        if (gpu.VertexCount == 0) return;
        fixed (Matrix4x4* instances = batch.Instances)
            DrawMeshInstanced(gpu, scene.Material, instances, batch.Count);
        SceneDrawCalls++;
        OverlaidDrawCalls++;
        calls.Direct();
    }
}
