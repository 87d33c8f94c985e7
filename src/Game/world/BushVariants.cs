namespace BerryBrute.Game.Town;

using BerryBrute.Engine;

/// <summary>The model choice that berry and glove bushes share: exactly one variant shows.</summary>
static class BushVariants
{
    /// <summary>Draws a variant at random (the shown one may come again), hides the one at
    /// <paramref name="currentIndex"/>, stores the drawn index and shows it. No variants: nothing.</summary>
    public static void Draw(SceneObject[] variants, ref int currentIndex)
    {
        if (variants.Length == 0) return;
        int drawn = Rng.Range(0, variants.Length);
        if ((uint)currentIndex < (uint)variants.Length) variants[currentIndex]?.SetActive(false);
        currentIndex = drawn;
        variants[currentIndex]?.SetActive(true);
    }
}
