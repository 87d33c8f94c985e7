using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace BerryBrute.Engine.Raylib;

public sealed partial class RaylibRenderer
{
    /// <summary>The shader of raylib's batch drawing in the world (particles, trails, world
    /// texts and sprites): as raylib's own, under the vignette.</summary>
    Shader worldShader;
    VignetteLocations worldVignette;
    // Batch drawing goes through the world shader now (else through raylib's own).
    bool worldShaderOn;

    // This frame's vignette: intensity (0: none) and colour.
    float vignetteIntensity;
    Vector4 vignetteColor;

    readonly record struct VignetteLocations(int Resolution, int Color, int Intensity)
    {
        public static VignetteLocations Of(Shader shader) => new(
            GetShaderLocation(shader, "resolution"), GetShaderLocation(shader, "vignetteColor"), GetShaderLocation(shader, "vignette"));
    }

    void LoadWorldShader()
    {
        var fragment = System.Text.Encoding.UTF8.GetBytes(Shaders.WorldFragment + "\0");
        unsafe
        {
            fixed (byte* fs = fragment) worldShader = LoadShaderFromMemory((sbyte*)null, (sbyte*)fs);
        }
        worldVignette = VignetteLocations.Of(worldShader);
    }

    readonly BerryBrute.Engine.Rendering.VignetteFlash vignetteFlash = new();

    /// <summary>Takes the vignette of the first active post-processing volume for this frame;
    /// a rise of its intensity (a hit) flashes it up for a moment.</summary>
    void TakeVignette()
    {
        var vignette = registry.Volume?.profile?.vignette;
        vignetteIntensity = vignetteFlash.Update(vignette?.intensity ?? 0f, world.Clock.FrameDeltaTime);
        var c = vignette?.color ?? default;
        vignetteColor = new Vector4(c.R, c.G, c.B, c.A);
    }

    /// <summary>This frame's vignette darkens something.</summary>
    bool VignetteShows => vignetteIntensity > 0f && vignetteColor.W > 0f;

    /// <summary>Sets the vignette of <paramref name="shader"/> for a picture of
    /// <paramref name="size"/> pixels; <paramref name="on"/> false leaves it out (the scene drawn
    /// smaller gets it when stretched instead).</summary>
    void SetVignette(Shader shader, VignetteLocations at, Vector2 size, bool on)
    {
        SetShaderValue(shader, at.Resolution, size, ShaderUniformDataType.Vec2);
        SetShaderValue(shader, at.Color, vignetteColor, ShaderUniformDataType.Vec4);
        SetShaderValue(shader, at.Intensity, on ? vignetteIntensity : 0f, ShaderUniformDataType.Float);
    }

    /// <summary>Batch drawing from here on goes under the vignette of a picture of
    /// <paramref name="size"/> pixels (none for the scaled scene's picture): through the world
    /// shader while the vignette shows, else through raylib's own, which draws the same without
    /// the vignette's work on every pixel.</summary>
    void BeginWorldShader(Vector2 size, bool vignette = true)
    {
        worldShaderOn = vignette && VignetteShows;
        if (!worldShaderOn) return;
        SetVignette(worldShader, worldVignette, size, true);
        calls.Flush();
        BeginShaderMode(worldShader);
    }

    void EndWorldShader()
    {
        if (!worldShaderOn) return;
        calls.Flush();
        EndShaderMode();
        worldShaderOn = false;
    }
}
