namespace BerryBrute.App;

using BerryBrute.Engine;
using BerryBrute.Engine.Raylib;

/// <summary>
/// The stored display settings of settings.json, whole numbers as every setting there:
/// <c>antiAliasing</c> — 0 (or missing) picks by what draws (four-sample multisampling on a
/// graphics card, none on software OpenGL), 1 off, 4 four-sample multisampling;
/// <c>renderScale</c> — the 3D scene's share of the window's size in percent (50 … 100), the
/// UI staying full size; 0 (or missing) picks by what draws. Other values are reported once and
/// read as 0.
/// </summary>
public static class DisplaySettings
{
    public const string AntiAliasingKey = "antiAliasing";
    public const string RenderScaleKey = "renderScale";

    /// <summary>The anti-aliasing a stored value asks for; null for a value with no meaning.</summary>
    public static AntiAliasing? ReadAntiAliasing(int stored) => stored switch
    {
        0 => AntiAliasing.Auto,
        1 => AntiAliasing.Off,
        4 => AntiAliasing.Msaa4,
        _ => null,
    };

    /// <summary>The 3D scale a stored percentage asks for (0: pick); null for a value outside
    /// 50 … 100 other than 0.</summary>
    public static float? ReadRenderScale(int stored) =>
        stored == 0 ? 0f : stored is >= 50 and <= 100 ? stored / 100f : null;

    /// <summary>How the window of a run opens: the stored settings, and the run's own options.</summary>
    public static WindowHostOptions WindowOptions(World world, RunOptions options)
    {
        var settings = world.Settings;
        int aa = settings.GetInt(AntiAliasingKey, 0), scale = settings.GetInt(RenderScaleKey, 0);
        var antiAliasing = ReadAntiAliasing(aa);
        if (antiAliasing is null) world.Errors.Warn($"settings.json: {AntiAliasingKey} {aa} means nothing (0 picks, 1 is off, 4 is four samples); it is picked instead");
        var renderScale = ReadRenderScale(scale);
        if (renderScale is null) world.Errors.Warn($"settings.json: {RenderScaleKey} {scale} is outside 50 … 100 percent (0 picks); it is picked instead");
        return new WindowHostOptions
        {
            AntiAliasing = antiAliasing ?? AntiAliasing.Auto,
            RenderScale = renderScale ?? 0f,
            ShowFps = options.ShowFps,
            Icon = GameIcon.Draw(),
            IconSize = GameIcon.Size,
        };
    }
}
