using System.Numerics;
using BerryBrute.Engine.Particles;
using Raylib_cs;

namespace BerryBrute.Engine.Raylib;

/// <summary>
/// Draws the live particles of every active particle system as camera-facing quads (flat
/// squares, or soft round blots through <c>softTexture</c>, as each system's look asks) and every
/// active trail as a ribbon of triangles, from <see cref="ParticleSimulation"/>'s registry (no
/// scene search). Vertices go into raylib's vertex batch, so all particles of a frame usually
/// share one draw call. Call inside the renderer's 3D mode, after the opaque scene, with the
/// camera's world position and its world right and up axes; vertices are world coordinates
/// (the renderer's view matrix maps them). Translucent: depth is tested, not written; faces
/// are not culled, so the mirrored view draws them as well. Allocates nothing.
/// </summary>
public static class ParticleDrawer
{
    // Vertices per chunk, well inside raylib's default batch (8192 quads).
    const int ChunkVertices = 4096;

    /// <summary>True when some particle system or trail is active. O(world systems).</summary>
    public static bool HasAnythingToDraw(World world)
    {
        var simulation = world.GetSystem<ParticleSimulation>();
        return simulation is not null && (simulation.Systems.Length > 0 || simulation.Trails.Length > 0);
    }

    internal static void Draw(World world, DrawCallCounter calls, uint softTexture, Vector3 cameraPosition, Vector3 cameraRight, Vector3 cameraUp)
    {
        var simulation = world.GetSystem<ParticleSimulation>();
        if (simulation is null) return;
        var systems = simulation.Systems;
        var trails = simulation.Trails;
        if (systems.Length == 0 && trails.Length == 0) return;

        calls.Flush();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());

        // The squares and the trails share the plain texture; the soft blots come in a batch of
        // their own.
        bool anySoft = false;
        for (int s = 0; s < systems.Length; s++)
        {
            if (systems[s].look == ParticleLook.Soft) anySoft = true;
            else DrawSystem(systems[s], calls, cameraRight, cameraUp, soft: false);
        }
        double now = world.Clock.TimeAsDouble;
        for (int t = 0; t < trails.Length; t++) DrawTrail(trails[t], calls, cameraPosition, now);
        if (anySoft && softTexture != 0)
        {
            calls.Flush();
            Rlgl.SetTexture(softTexture);
            for (int s = 0; s < systems.Length; s++)
                if (systems[s].look == ParticleLook.Soft) DrawSystem(systems[s], calls, cameraRight, cameraUp, soft: true);
        }

        calls.Flush();
        Rlgl.SetTexture(0);
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    static void DrawSystem(ParticleSystem system, DrawCallCounter calls, Vector3 right, Vector3 up, bool soft)
    {
        var particles = system.Particles;
        int i = 0;
        while (i < particles.Length)
        {
            int end = Math.Min(particles.Length, i + ChunkVertices / 4);
            calls.EnsureRoom((end - i) * 4);
            Rlgl.Begin((int)DrawMode.Quads);
            for (; i < end; i++)
            {
                ref readonly var p = ref particles[i];
                var c = p.Color;
                if (c.A <= 0f || p.Size <= 0f) continue;
                SetColor(c);
                var r = right * (p.Size * 0.5f);
                var u = up * (p.Size * 0.5f);
                if (soft)
                {
                    Rlgl.TexCoord2f(0f, 1f); Vertex(p.Position - r - u);
                    Rlgl.TexCoord2f(1f, 1f); Vertex(p.Position + r - u);
                    Rlgl.TexCoord2f(1f, 0f); Vertex(p.Position + r + u);
                    Rlgl.TexCoord2f(0f, 0f); Vertex(p.Position - r + u);
                }
                else
                {
                    Vertex(p.Position - r - u);
                    Vertex(p.Position + r - u);
                    Vertex(p.Position + r + u);
                    Vertex(p.Position - r + u);
                }
            }
            Rlgl.End();
        }
    }

    static void DrawTrail(TrailRenderer trail, DrawCallCounter calls, Vector3 cameraPosition, double now)
    {
        int count = trail.PointCount;
        if (count == 0) return;
        calls.EnsureRoom(count * 6);
        Rlgl.Begin((int)DrawMode.Triangles);
        // From the head (the object now) back to the oldest point; each segment is a quad whose
        // width runs along the trail's width-by-age.
        var head = trail.HeadPosition;
        var a = head;
        float ageA = 0f;
        for (int i = count - 1; i >= 0; i--)
        {
            var point = trail.GetPoint(i);
            var b = point.Position;
            float ageB = (float)(now - point.Time);
            var along = b - a;
            if (along.LengthSquared() < 1e-10f) { ageA = ageB; continue; }
            var side = Vector3.Cross(along, cameraPosition - (a + b) * 0.5f);
            float sideLength = side.Length();
            if (sideLength < 1e-6f) { a = b; ageA = ageB; continue; }
            side /= sideLength;
            var sa = side * (trail.WidthAt(ageA) * 0.5f);
            var sb = side * (trail.WidthAt(ageB) * 0.5f);
            var ca = trail.ColorAt(ageA);
            var cb = trail.ColorAt(ageB);
            SetColor(ca); Vertex(a - sa);
            SetColor(cb); Vertex(b - sb);
            SetColor(cb); Vertex(b + sb);
            SetColor(ca); Vertex(a - sa);
            SetColor(cb); Vertex(b + sb);
            SetColor(ca); Vertex(a + sa);
            a = b;
            ageA = ageB;
        }
        Rlgl.End();
    }

    static void SetColor(Color c) => Rlgl.Color4ub(Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A));

    static byte Byte(float v) => (byte)(Math.Clamp(v, 0f, 1f) * 255f + 0.5f);

    static void Vertex(Vector3 v) => Rlgl.Vertex3f(v.X, v.Y, v.Z);
}
