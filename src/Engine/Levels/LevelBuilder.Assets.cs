/*
 * Reads one data-asset file into an object, in two steps a caller can take apart. ReadAssetHead
 * checks the outer shape and turns the type text into a registered type, without touching the
 * fields; BuildAsset then makes or refills the object and passes each entry of "fields" to
 * SetMember. BuildAsset shares the builder's file, registry and label, the last of which its error
 * messages carry.
 */
using System.Text.Json;
using BerryBrute.Engine.Assets;

namespace BerryBrute.Engine.Levels;

// Data-asset files: { "name": ..., "type": ..., "fields": { ... } }, the fields read as a level
// reads a component's.
internal sealed partial class LevelBuilder
{
    static readonly string[] assetKeys = ["name", "type", "fields"];

    /// <summary>The name and the registered type of an asset file, its fields unread.</summary>
    public static (string Name, Type Type) ReadAssetHead(JsonElement root, string file, TemplateRegistry registry)
    {
        // Checked first because EnumerateObject and TryGetProperty throw InvalidOperationException
        // on anything but an object, and that message would not name the file.
        if (root.ValueKind != JsonValueKind.Object)
            throw new SceneLoadException($"{file}: expected an object with \"name\", \"type\" and \"fields\", got {Shown(root)}");
        foreach (var property in root.EnumerateObject())
            if (Array.IndexOf(assetKeys, property.Name) < 0)
                throw new SceneLoadException($"{file}: field '{property.Name}': unknown key; an asset file has \"name\", \"type\" and \"fields\"");
        string name = HeadText(root, "name", file);
        string typeName = HeadText(root, "type", file);
        if (!registry.TryGetDataAssetType(typeName, out var type))
            throw new SceneLoadException($"{file}: field 'type': no data-asset type named '{typeName}' is registered");
        return (name, type);
    }

    /// <summary>
    /// Missing, null, non-text and blank values fail here, so callers get a text with at least one
    /// visible character.
    /// </summary>
    static string HeadText(JsonElement root, string key, string file)
    {
        if (!root.TryGetProperty(key, out var e)) throw new SceneLoadException($"{file}: field '{key}': missing");
        if (e.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(e.GetString()))
            throw new SceneLoadException($"{file}: field '{key}': expected a text, got {Shown(e)}");
        return e.GetString()!;
    }

    /// <summary>Makes (or, with <paramref name="target"/>, refills) the asset the file describes.</summary>
    public DataAsset BuildAsset(JsonElement root, Type type, DataAsset? target)
    {
        // Only the name is used from this second reading of the head; the type comes from the
        // caller.
        var (name, _) = ReadAssetHead(root, file, registry);
        label = $"{registry.DataAssetTypeName(type)} '{name}'";
        try
        {
            // A refilled target keeps its identity, and fields the file leaves out keep the values
            // they had.
            var asset = target ?? (DataAsset)Create(type, "type");
            if (root.TryGetProperty("fields", out var fields))
            {
                if (fields.ValueKind != JsonValueKind.Object) Fail("fields", $"expected an object of field values, got {Shown(fields)}");
                var info = LevelTypeInfo.For(asset.GetType());
                foreach (var property in fields.EnumerateObject()) SetMember(asset, info, property, property.Name);
            }
            return asset;
        }
        catch (Exception e) when (e is not SceneLoadException)
        {
            throw new SceneLoadException($"{file}: {label}: {e.GetType().Name}: {e.Message}", e);
        }
    }
}
