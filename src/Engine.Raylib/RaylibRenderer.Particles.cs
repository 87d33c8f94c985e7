using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;
using EngineCamera = BerryBrute.Engine.Rendering.Camera;

namespace BerryBrute.Engine.Raylib;

public sealed partial class RaylibRenderer
{
    const int SoftParticleSize = 64;

    // A white blot whose alpha falls from full in the middle to none at the rim, made on the
    // first frame with particles.
    Texture2D softParticle;

    uint SoftParticleTexture()
    {
        if (softParticle.Id != 0) return softParticle.Id;
        var image = GenImageGradientRadial(SoftParticleSize, SoftParticleSize, 0.15f, new Raylib_cs.Color(255, 255, 255, 255), new Raylib_cs.Color(255, 255, 255, 0));
        softParticle = LoadTextureFromImage(image);
        UnloadImage(image);
        if (softParticle.Id != 0) SetTextureFilter(softParticle, TextureFilter.Bilinear);
        return softParticle.Id;
    }

    /// <summary>Particles and trails, after the opaque scene (whose depth they are tested against)
    /// and before the world texts. Nothing is set up when no particle system or trail is active.</summary>
    void DrawParticles(EngineCamera camera, int width, int height)
    {
        if (!ParticleDrawer.HasAnythingToDraw(world)) return;
        float aspect = (float)width / height;
        calls.Flush();
        BeginMode3D(placeholderCamera);
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(camera.ProjectionMatrix(aspect)));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(camera.ViewMatrix));
        var t = camera.Transform;
        BeginWorldShader(new Vector2(width, height), vignette: !scaledFrame);
        ParticleDrawer.Draw(world, calls, SoftParticleTexture(), t.Position, t.Right, t.Up);
        EndWorldShader();
        calls.Flush();
        EndMode3D();
    }
}
