using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;
using EngineCamera = BerryBrute.Engine.Rendering.Camera;

namespace BerryBrute.Engine.Raylib;

public sealed partial class RaylibRenderer
{
    RenderTexture2D sceneTarget;
    bool hasSceneTarget;
    // Drawing into the smaller picture now (the vignette waits for the stretch).
    bool scaledFrame;
    Shader presentShader;
    int presentResolutionLoc, presentColorLoc, presentIntensityLoc;

    /// <summary>The size the 3D scene is drawn at for a screen of <paramref name="width"/> ×
    /// <paramref name="height"/> at <paramref name="scale"/> (clamped to 0.5 … 1): each side
    /// rounded to the nearest pixel, at least one.</summary>
    public static (int Width, int Height) ScaledSize(int width, int height, float scale)
    {
        scale = float.IsFinite(scale) ? Math.Clamp(scale, 0.5f, 1f) : 1f;
        return (Math.Max(1, (int)MathF.Round(width * scale)), Math.Max(1, (int)MathF.Round(height * scale)));
    }

    /// <summary>Whether the scene is drawn smaller and stretched for a screen of this size.</summary>
    bool DrawsScaled(int width, int height)
    {
        var (w, h) = ScaledSize(width, height, RenderScale);
        return w < width || h < height;
    }

    void LoadPresentShader()
    {
        var fragment = System.Text.Encoding.UTF8.GetBytes(Shaders.PresentFragment + "\0");
        unsafe
        {
            fixed (byte* fs = fragment) presentShader = LoadShaderFromMemory((sbyte*)null, (sbyte*)fs);
        }
        presentResolutionLoc = GetShaderLocation(presentShader, "resolution");
        presentColorLoc = GetShaderLocation(presentShader, "vignetteColor");
        presentIntensityLoc = GetShaderLocation(presentShader, "intensity");
    }

    void UnloadScaledTarget()
    {
        if (!hasSceneTarget) return;
        UnloadRenderTexture(sceneTarget);
        hasSceneTarget = false;
    }

    /// <summary>Draws the scene and its particles into a picture of the scaled size (made again
    /// when the screen's size changes); call before the frame's drawing begins.</summary>
    void DrawSceneScaled(EngineCamera camera, int width, int height)
    {
        var (w, h) = ScaledSize(width, height, RenderScale);
        if (hasSceneTarget && (sceneTarget.Texture.Width != w || sceneTarget.Texture.Height != h)) UnloadScaledTarget();
        if (!hasSceneTarget)
        {
            sceneTarget = LoadRenderTexture(w, h);
            // Stretched with linear filtering, so edges soften instead of turning to stairs.
            SetTextureFilter(sceneTarget.Texture, TextureFilter.Bilinear);
            hasSceneTarget = true;
        }
        calls.Flush();
        scaledFrame = true;
        BeginTextureMode(sceneTarget);
        ClearBackground(camera.backgroundColor.ToRaylib());
        DrawScene(camera, w, h);
        DrawParticles(camera, w, h);
        calls.Flush();
        EndTextureMode();
        scaledFrame = false;
    }

    /// <summary>The scaled scene stretched over the whole screen, the vignette laid over it in
    /// the same pass. Covers every pixel, so the screen needs no clearing first.</summary>
    void PresentScaled(int width, int height)
    {
        SetShaderValue(presentShader, presentResolutionLoc, new Vector2(width, height), ShaderUniformDataType.Vec2);
        SetShaderValue(presentShader, presentColorLoc, vignetteColor, ShaderUniformDataType.Vec4);
        SetShaderValue(presentShader, presentIntensityLoc, vignetteIntensity, ShaderUniformDataType.Float);
        var texture = sceneTarget.Texture;
        calls.Flush();
        BeginShaderMode(presentShader);
        // Render textures come out upside down in raylib's top-down screen coordinates.
        DrawTexturePro(texture, new Rectangle(0f, 0f, texture.Width, -texture.Height), new Rectangle(0f, 0f, width, height), Vector2.Zero, 0f, Raylib_cs.Color.White);
        calls.Flush();
        EndShaderMode();
    }
}
