using static Raylib_cs.Raylib;
using EngineMesh = BerryBrute.Engine.Rendering.Mesh;
using RlMesh = Raylib_cs.Mesh;

namespace BerryBrute.Engine.Raylib;

/// <summary>
/// The GPU copies of engine meshes, one raylib mesh per sub-mesh, uploaded on first use and
/// again when the mesh's <see cref="EngineMesh.Version"/> changes. Meshes not drawn for
/// <see cref="EvictAfterFrames"/> frames are unloaded. Needs the window's GL context.
/// </summary>
internal sealed unsafe class GpuMeshCache : IDisposable
{
    const int EvictAfterFrames = 900;
    const int MaxIndexedVertices = ushort.MaxValue + 1;

    readonly Dictionary<EngineMesh, Entry> entries = new();
    readonly List<EngineMesh> evict = new();
    int[] remap = new int[1024];
    int frame;

    sealed class Entry(RlMesh[] parts, int[][] sources, int version, int topology)
    {
        public RlMesh[] Parts = parts;

        // For each part, the engine vertex behind each uploaded vertex: a change of positions
        // only (a deformed mesh, every frame) is written into the GPU buffers in place.
        public int[][] Sources = sources;
        public int Version = version;
        public int Topology = topology;
        public int LastUsedFrame;
    }

    /// <summary>Marks the start of a frame; unused meshes are unloaded now and then.</summary>
    public void BeginFrame()
    {
        frame++;
        if (frame % 120 != 0) return;
        foreach (var (mesh, entry) in entries)
            if (frame - entry.LastUsedFrame > EvictAfterFrames) evict.Add(mesh);
        foreach (var mesh in evict)
        {
            Unload(entries[mesh]);
            entries.Remove(mesh);
        }
        evict.Clear();
    }

    /// <summary>The raylib mesh of one sub-mesh, uploading it if needed.</summary>
    public RlMesh Get(EngineMesh mesh, int subMesh)
    {
        if (!entries.TryGetValue(mesh, out var entry))
        {
            entry = new Entry(Upload(mesh, out var sources), sources, mesh.Version, mesh.TopologyVersion);
            entries.Add(mesh, entry);
        }
        else if (entry.Version != mesh.Version)
        {
            if (entry.Topology == mesh.TopologyVersion) Update(mesh, entry);
            else
            {
                Unload(entry);
                entry.Parts = Upload(mesh, out entry.Sources);
                entry.Topology = mesh.TopologyVersion;
            }
            entry.Version = mesh.Version;
        }
        entry.LastUsedFrame = frame;
        return entry.Parts[subMesh];
    }

    RlMesh[] Upload(EngineMesh mesh, out int[][] sources)
    {
        var parts = new RlMesh[mesh.SubMeshCount];
        sources = new int[parts.Length][];
        for (int s = 0; s < parts.Length; s++) parts[s] = UploadPart(mesh, mesh.SubMeshes[s].IndexStart, mesh.SubMeshes[s].IndexCount, out sources[s]);
        return parts;
    }

    // Same triangles, new positions and normals: rewrite the CPU copies and the two GPU buffers.
    static void Update(EngineMesh mesh, Entry entry)
    {
        var vertices = mesh.Vertices;
        var normals = mesh.Normals;
        for (int s = 0; s < entry.Parts.Length; s++)
        {
            var rl = entry.Parts[s];
            var source = entry.Sources[s];
            if (rl.VertexCount == 0 || source.Length != rl.VertexCount) continue;
            for (int i = 0; i < source.Length; i++) Write(rl, i, vertices[source[i]], normals[source[i]]);
            int bytes = rl.VertexCount * 3 * sizeof(float);
            UpdateMeshBuffer(rl, 0, rl.Vertices, bytes, 0);
            UpdateMeshBuffer(rl, 2, rl.Normals, bytes, 0);
        }
    }

    // Only the vertices a sub-mesh uses are uploaded; raylib's indices are 16-bit, so a part with
    // more vertices is uploaded as plain triangles without an index list.
    RlMesh UploadPart(EngineMesh mesh, int start, int count, out int[] source)
    {
        var vertices = mesh.Vertices;
        var normals = mesh.Normals;
        var indices = mesh.Indices;
        if (remap.Length < vertices.Length) remap = new int[Math.Max(vertices.Length, remap.Length * 2)];
        Array.Fill(remap, -1, 0, vertices.Length);
        int used = 0;
        for (int i = start; i < start + count; i++)
            if (remap[indices[i]] < 0) remap[indices[i]] = used++;

        source = [];
        if (count == 0) return default;
        bool indexed = used <= MaxIndexedVertices;
        int vertexCount = indexed ? used : count;
        source = new int[vertexCount];
        var rl = new RlMesh
        {
            VertexCount = vertexCount,
            TriangleCount = count / 3,
            Vertices = (float*)MemAlloc((uint)(vertexCount * 3 * sizeof(float))),
            Normals = (float*)MemAlloc((uint)(vertexCount * 3 * sizeof(float))),
            TexCoords = (float*)MemAlloc((uint)(Math.Max(vertexCount, 1) * 2 * sizeof(float))),
        };
        if (indexed)
        {
            rl.Indices = (ushort*)MemAlloc((uint)(Math.Max(count, 1) * sizeof(ushort)));
            for (int v = 0; v < vertices.Length; v++)
            {
                int to = remap[v];
                if (to < 0) continue;
                Write(rl, to, vertices[v], normals[v]);
                source[to] = v;
            }
            for (int i = 0; i < count; i++) rl.Indices[i] = (ushort)remap[indices[start + i]];
        }
        else
        {
            for (int i = 0; i < count; i++)
            {
                int v = indices[start + i];
                Write(rl, i, vertices[v], normals[v]);
                source[i] = v;
            }
        }
        new Span<float>(rl.TexCoords, Math.Max(vertexCount, 1) * 2).Clear();
        UploadMesh(ref rl, false);
        return rl;
    }

    static void Write(RlMesh rl, int at, System.Numerics.Vector3 p, System.Numerics.Vector3 n)
    {
        rl.Vertices[at * 3] = p.X;
        rl.Vertices[at * 3 + 1] = p.Y;
        rl.Vertices[at * 3 + 2] = p.Z;
        rl.Normals[at * 3] = n.X;
        rl.Normals[at * 3 + 1] = n.Y;
        rl.Normals[at * 3 + 2] = n.Z;
    }

    static void Unload(Entry entry)
    {
        foreach (var part in entry.Parts) UnloadMesh(part);
    }

    public void Dispose()
    {
        foreach (var entry in entries.Values) Unload(entry);
        entries.Clear();
    }
}
