namespace BerryBrute.Engine;

/// <summary>Marks data that copies share instead of duplicating (meshes, materials, sprites,
/// animation definitions): a copied component points at the same asset.</summary>
public interface ISharedAsset
{
}
