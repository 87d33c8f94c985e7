namespace BerryBrute.Game.Town;

using BerryBrute.Engine;
using BerryBrute.Engine.Rendering;

public sealed partial class ColorPalette
{
    /// <summary>One material and the colour the palette keeps for it.</summary>
    [Serializable]
    public sealed class PalleteValue
    {
        public Material? material;
        public Color color = Color.White;

        /// <summary>Sets the material's colour to <see cref="color"/>.</summary>
        public void Apply()
        {
            if (material is not null) material.color = color;
        }

        /// <summary>Copies the material's colour into <see cref="color"/>.</summary>
        public void Load()
        {
            if (material is not null) color = material.color;
        }
    }
}
