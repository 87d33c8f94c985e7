// The yardstick of the render benchmark is raylib used directly, so this one file may call it.
#pragma warning disable RS0030

namespace BerryBrute.Bench;

using System.Diagnostics;
using System.Numerics;
using BerryBrute.Engine;
using BerryBrute.Engine.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;
using EngineMesh = BerryBrute.Engine.Rendering.Mesh;
using RlMesh = Raylib_cs.Mesh;

/// <summary>
/// A plain raylib loop: the scene's meshes at their places as the game has them now (every
/// active renderer, without culling, meshes in the order first met), uploaded once each, drawn with one DrawMeshInstanced call
/// per mesh and a lit shader of its own (one colour per mesh, the uploaded normals lit per
/// pixel), after clearing the screen, then swapped. No UI, no particles, no game.
/// </summary>
internal sealed unsafe class PlainRaylibLoop : IDisposable
{
    const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec3 normal;
        void main()
        {
            normal = mat3(instanceTransform) * vertexNormal;
            gl_Position = mvp * instanceTransform * vec4(vertexPosition, 1.0);
        }
        """;

    const string Fragment = """
        #version 330
        in vec3 normal;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            float d = max(dot(normalize(normal), vec3(-0.35, 0.8, -0.5)), 0.0);
            finalColor = vec4(colDiffuse.rgb * (0.45 + 0.55 * d), 1.0);
        }
        """;

    readonly Shader shader;
    readonly Raylib_cs.Material material;
    readonly Dictionary<(EngineMesh, int), RlMesh> uploaded = new();
    readonly List<(RlMesh Mesh, Matrix4x4[] Instances, int Count, Raylib_cs.Color Color)> draws = new();
    Matrix4x4 view, projection;
    Raylib_cs.Color clear;

    public PlainRaylibLoop()
    {
        shader = LoadShaderFromMemory(Vertex, Fragment);
        shader.Locs[(int)ShaderLocationIndex.MatrixModel] = GetShaderLocationAttrib(shader, "instanceTransform");
        material = LoadMaterialDefault();
        material.Shader = shader;
    }

    public static int ScreenWidth => GetScreenWidth();
    public static int ScreenHeight => GetScreenHeight();

    public int Instances { get; private set; }
    public int Calls => draws.Count;

    readonly MeshBatcher everything = new() { Culling = false, SmallFirst = false };

    /// <summary>Takes the scene as it is now: every active renderer's mesh at its place (seen or
    /// not; a plain loop does not cull), grouped by mesh, and the main camera's view.</summary>
    public void Snapshot(World world, int width, int height)
    {
        world.MakeCurrent();
        draws.Clear();
        Instances = 0;
        var camera = Engine.Rendering.Camera.main;
        if (camera is null) return;
        var batcher = everything;
        batcher.Collect(world, camera, (float)width / height);
        clear = ToRl(camera.backgroundColor);
        view = Matrix4x4.Transpose(camera.ViewMatrix);
        projection = Matrix4x4.Transpose(camera.ProjectionMatrix((float)width / height));
        foreach (var batch in batcher.Batches)
        {
            if (!uploaded.TryGetValue((batch.Mesh, batch.SubMeshIndex), out var mesh))
            {
                mesh = Upload(batch.Mesh, batch.SubMeshIndex);
                uploaded.Add((batch.Mesh, batch.SubMeshIndex), mesh);
            }
            var instances = new Matrix4x4[batch.Count];
            Raylib_cs.Color color = default;
            for (int i = 0; i < batch.Count; i++)
            {
                var m = batch.Instances[i];
                if (i == 0) color = ToRl(new Engine.Color(m.M41, m.M42, m.M43, 1f));
                m.M41 = m.M42 = m.M43 = 0f;
                m.M44 = 1f;
                instances[i] = m;
            }
            draws.Add((mesh, instances, batch.Count, color));
            Instances += batch.Count;
        }
    }

    public void Run(int frames, List<double> times)
    {
        long last = Stopwatch.GetTimestamp();
        for (int f = 0; f < frames + RenderBench.SettleFrames; f++)
        {
            BeginDrawing();
            ClearBackground(clear);
            BeginMode3D(new Camera3D { Position = Vector3.Zero, Target = Vector3.UnitZ, Up = Vector3.UnitY, FovY = 60f, Projection = CameraProjection.Perspective });
            Rlgl.SetMatrixProjection(projection);
            Rlgl.SetMatrixModelView(view);
            Rlgl.SetCullFace(0);
            foreach (var (mesh, instances, count, color) in draws)
            {
                material.Maps[(int)MaterialMapIndex.Albedo].Color = color;
                fixed (Matrix4x4* p = instances) DrawMeshInstanced(mesh, material, p, count);
            }
            Rlgl.SetCullFace(1);
            EndMode3D();
            EndDrawing();
            long now = Stopwatch.GetTimestamp();
            if (f >= RenderBench.SettleFrames) times.Add(Stopwatch.GetElapsedTime(last, now).TotalMilliseconds);
            last = now;
        }
    }

    // Indexed, only the vertices the sub-mesh uses (16-bit indices, as raylib has them).
    static RlMesh Upload(EngineMesh source, int subMesh)
    {
        var part = source.SubMeshes[subMesh];
        var remap = new Dictionary<int, int>();
        var order = new List<int>();
        for (int i = 0; i < part.IndexCount; i++)
        {
            int v = source.Indices[part.IndexStart + i];
            if (remap.TryAdd(v, order.Count)) order.Add(v);
        }
        if (order.Count > ushort.MaxValue + 1) throw new InvalidOperationException($"{source.Name}: too many vertices for the plain loop");
        var rl = new RlMesh
        {
            VertexCount = order.Count,
            TriangleCount = part.IndexCount / 3,
            Vertices = (float*)MemAlloc((uint)(Math.Max(order.Count, 1) * 3 * sizeof(float))),
            Normals = (float*)MemAlloc((uint)(Math.Max(order.Count, 1) * 3 * sizeof(float))),
            Indices = (ushort*)MemAlloc((uint)(Math.Max(part.IndexCount, 1) * sizeof(ushort))),
        };
        for (int i = 0; i < order.Count; i++)
        {
            var p = source.Vertices[order[i]];
            var n = source.Normals[order[i]];
            rl.Vertices[i * 3] = p.X; rl.Vertices[i * 3 + 1] = p.Y; rl.Vertices[i * 3 + 2] = p.Z;
            rl.Normals[i * 3] = n.X; rl.Normals[i * 3 + 1] = n.Y; rl.Normals[i * 3 + 2] = n.Z;
        }
        for (int i = 0; i < part.IndexCount; i++) rl.Indices[i] = (ushort)remap[source.Indices[part.IndexStart + i]];
        UploadMesh(ref rl, false);
        return rl;
    }

    static Raylib_cs.Color ToRl(Engine.Color c) => new((byte)(Math.Clamp(c.R, 0f, 1f) * 255), (byte)(Math.Clamp(c.G, 0f, 1f) * 255), (byte)(Math.Clamp(c.B, 0f, 1f) * 255), (byte)255);

    public void Dispose()
    {
        foreach (var mesh in uploaded.Values) UnloadMesh(mesh);
        UnloadMaterial(material);
    }
}
