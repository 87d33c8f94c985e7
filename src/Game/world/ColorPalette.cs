namespace BerryBrute.Game.Town;

using BerryBrute.Engine.Assets;
using BerryBrute.Engine.Tools;

/// <summary>
/// A stored list of material colours (a data asset of the assets folder): <see cref="Apply"/>
/// pushes them into the materials, <see cref="Load"/> reads the materials' colours back. When the
/// stored asset is edited (loaded or reloaded from its file), it applies its values if
/// <see cref="liveUpdate"/> is set and then reads them back if <see cref="getColor"/> is.
/// </summary>
public sealed partial class ColorPalette : DataAsset
{
    public bool liveUpdate;
    public bool getColor;
    public PalleteValue[] palleteValues = [];

    protected override void OnValidate()
    {
        if (liveUpdate) foreach (var value in palleteValues) value?.Apply();
        if (getColor) foreach (var value in palleteValues) value?.Load();
    }

    /// <summary>Copies every material's colour into its value.</summary>
    [ToolOperation]
    void Load()
    {
        foreach (var value in palleteValues) value?.Load();
    }

    /// <summary>Sets every material to its value's colour.</summary>
    [ToolOperation]
    void Apply()
    {
        foreach (var value in palleteValues) value?.Apply();
    }
}
