/*
 * Checks how JSON files in a folder become typed data assets that code and levels find by name. A
 * test writes its files with Write, builds a registry with Registry and only then constructs an
 * AssetLibrary, because the constructor scans the folder and rejects files whose outer shape, name
 * or type is wrong. Field values are read later, at Load, so their errors surface there or in the
 * level load that asks for the asset. One loaded object is shared by later loads and by the level
 * fields that name it.
 */
using BerryBrute.Engine.Assets;
using BerryBrute.Engine.Levels;
using BerryBrute.Engine.Rendering;

namespace BerryBrute.Engine.Tests.Assets;

/// <summary>A stored tint list for the tests: a material and the colour it should get.</summary>
public sealed class TintList : DataAsset
{
    /// <summary>
    /// Counts runs of the hook below, which lets a test tell a first load (1) from a repeated
    /// lookup (still 1) and from a reload (2).
    /// </summary>
    public int validated;
    public float strength = 1f;
    public TintEntry[] entries = [];

    protected internal override void OnValidate() => validated++;
}

/// <summary>
/// Not a data asset itself: it is filled in place from an object in the entries array, so errors
/// inside it carry an index, as in 'entries[0].color'.
/// </summary>
[Serializable]
public sealed class TintEntry
{
    public Material? material;
    public Color color;
}

public sealed class OtherAsset : DataAsset
{
    /// <summary>
    /// Wants a TintList, so naming a Material here gives the wrong-type error.
    /// </summary>
    public TintList? inner;
}

/// <summary>A component whose field names a stored asset.</summary>
public sealed class TintUser : Component
{
    public TintList? tints;
}

public sealed class AssetLibraryTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each case has a folder of its
    /// own and Dispose removes it with its files.
    /// </summary>
    readonly string folder = Directory.CreateTempSubdirectory("bb-assets-").FullName;
    /// <summary>
    /// The one asset registered by hand. Tests compare against this very instance, and a name such
    /// as 'Glass' fails because nothing is registered under it.
    /// </summary>
    readonly Material brick = new("Brick", Color.Red);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// Leaves DataAssets unset, since a library needs a finished registry before it can be
    /// constructed. Tests that load levels or nested assets set it afterwards.
    /// </summary>
    TemplateRegistry Registry()
    {
        var registry = new TemplateRegistry();
        registry.RegisterComponentType(typeof(TintUser));
        // Goes through the test assembly, which makes both TintList and OtherAsset known by type
        // name without listing them.
        registry.RegisterDataAssetTypes(typeof(TintList).Assembly);
        registry.RegisterAsset(brick.name, brick);
        return registry;
    }

    /// <summary>
    /// Returns the full path because load errors begin with it. Writing to the same file name again
    /// replaces the content.
    /// </summary>
    string Write(string file, string json)
    {
        string path = Path.Combine(folder, file);
        File.WriteAllText(path, json);
        return path;
    }

    const string Good = """
        { "name": "Warm Tints", "type": "TintList",
          "fields": { "strength": 0.5, "entries": [ { "material": "Brick", "color": [0.9, 0.4, 0.3] } ] } }
        """;

    [Fact]
    public void LoadsTypedFieldsOnceAndRunsTheEditHook()
    {
        Write("warm.json", Good);
        var library = new AssetLibrary(folder, Registry());
        // The name and type are known from the scan alone, before anything has been loaded.
        Assert.Equal(["Warm Tints"], library.Names);
        Assert.Equal(typeof(TintList), library.TypeOf("Warm Tints"));

        var tints = library.Load<TintList>("Warm Tints");
        Assert.Equal("Warm Tints", tints.Name);
        Assert.Equal(0.5f, tints.strength);
        Assert.Same(brick, Assert.Single(tints.entries).material);
        Assert.Equal(new Color(0.9f, 0.4f, 0.3f), tints.entries[0].color);
        Assert.Equal(1, tints.validated);
        // The second load returns the same object and does not run the hook again, so the count
        // stays at 1.
        Assert.Same(tints, library.Load("Warm Tints"));
        Assert.Equal(1, tints.validated);
    }

    [Fact]
    public void AReloadRefillsTheSameObjectAndRunsTheEditHookAgain()
    {
        string path = Write("warm.json", Good);
        var library = new AssetLibrary(folder, Registry());
        var tints = library.Load<TintList>("Warm Tints");
        // "0.5" occurs once in the text, so only the strength changes.
        File.WriteAllText(path, Good.Replace("0.5", "0.75", StringComparison.Ordinal));
        // The object is refilled in place, so code that already holds the reference sees 0.75
        // without looking the asset up again.
        Assert.Same(tints, library.Reload("Warm Tints"));
        Assert.Equal(0.75f, tints.strength);
        Assert.Equal(2, tints.validated);
    }

    [Fact]
    public void ALevelFieldNamesAStoredAssetAndSharesIt()
    {
        Write("warm.json", Good);
        var registry = Registry();
        // The two refer to each other: the library uses the registry to resolve types and
        // materials, and the registry leads level fields to the library.
        registry.DataAssets = new AssetLibrary(folder, registry);
        var loader = new LevelLoader(registry);
        const string level = """{ "name": "L", "objects": [ { "id": "a", "components": { "TintUser": { "tints": "Warm Tints" } } }, { "id": "b", "components": { "TintUser": { "tints": "Warm Tints" } } } ] }""";
        var objects = loader.Load(level, "level.json");
        var first = objects[0].GetComponent<TintUser>()!.tints;
        Assert.NotNull(first);
        Assert.Same(first, objects[1].GetComponent<TintUser>()!.tints);
        Assert.Same(registry.DataAssets.Load("Warm Tints"), first);
    }

    /// <summary>
    /// Each message is the file name, a colon and a space, then the expected text. The cases cover
    /// an unknown asset, a misspelt field, a wrong value kind, a short colour, a non-object
    /// 'fields' and an asset of the wrong type.
    /// </summary>
    [Theory]
    [InlineData("""{ "name": "Bad", "type": "TintList", "fields": { "entries": [ { "material": "Glass" } ] } }""",
        "bad.json: TintList 'Bad', field 'entries[0].material': no asset named 'Glass' is registered")]
    [InlineData("""{ "name": "Bad", "type": "TintList", "fields": { "strenght": 1 } }""",
        "bad.json: TintList 'Bad', field 'strenght': TintList has no field 'strenght'")]
    [InlineData("""{ "name": "Bad", "type": "TintList", "fields": { "strength": "high" } }""",
        "bad.json: TintList 'Bad', field 'strength': expected a number, got \"high\"")]
    [InlineData("""{ "name": "Bad", "type": "TintList", "fields": { "entries": [ { "color": [1, 2] } ] } }""",
        "bad.json: TintList 'Bad', field 'entries[0].color': expected a colour")]
    [InlineData("""{ "name": "Bad", "type": "TintList", "fields": [] }""",
        "bad.json: TintList 'Bad', field 'fields': expected an object of field values, got []")]
    [InlineData("""{ "name": "Bad", "type": "OtherAsset", "fields": { "inner": "Brick" } }""",
        "bad.json: OtherAsset 'Bad', field 'inner': asset 'Brick' is a Material, not a TintList")]
    public void BadFieldsNameTheFileTheAssetAndTheField(string json, string message)
    {
        Write("bad.json", json);
        // Must succeed even though the fields are bad; the exception is expected only from Load.
        var library = new AssetLibrary(folder, Registry());
        var e = Assert.Throws<SceneLoadException>(() => library.Load("Bad"));
        Assert.StartsWith(Path.Combine(folder, message.Split(':')[0]), e.Message);
        // Skips the file name, which was checked above with its folder. For "bad.json: TintList"
        // the colon is at index 8 and the text starts at 10.
        Assert.Contains(message[(message.IndexOf(':') + 2)..], e.Message);
    }

    /// <summary>
    /// These faults stop the constructor itself. 'TintUser' is registered, but as a component, so
    /// it is refused as a data-asset type just like the unknown 'Palette'.
    /// </summary>
    [Theory]
    [InlineData("""{ "type": "TintList" }""", "field 'name': missing")]
    [InlineData("""{ "name": "X" }""", "field 'type': missing")]
    [InlineData("""{ "name": "X", "type": "Palette" }""", "field 'type': no data-asset type named 'Palette' is registered")]
    [InlineData("""{ "name": "X", "type": "TintUser" }""", "field 'type': no data-asset type named 'TintUser' is registered")]
    [InlineData("""{ "name": "X", "type": "TintList", "colours": {} }""", "field 'colours': unknown key")]
    [InlineData("""[1, 2]""", "expected an object with \"name\", \"type\" and \"fields\"")]
    [InlineData("""{ "name": "X", "type": """, "invalid JSON")]
    public void AFileThatIsNoAssetFailsTheScan(string json, string message)
    {
        string path = Write("odd.json", json);
        var e = Assert.Throws<SceneLoadException>(() => new AssetLibrary(folder, Registry()));
        Assert.StartsWith(path + ":", e.Message);
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void TwoFilesMayNotShareAName()
    {
        Write("a.json", Good);
        string second = Write("b.json", Good);
        var e = Assert.Throws<SceneLoadException>(() => new AssetLibrary(folder, Registry()));
        // The error is reported against b.json and names a.json as the holder, so the test relies
        // on a.json being scanned first.
        Assert.Equal($"{second}: field 'name': asset name 'Warm Tints' is already the name of a.json", e.Message);
    }

    [Fact]
    public void AWrongTypeOrAnUnknownNameIsRefused()
    {
        Write("warm.json", Good);
        var library = new AssetLibrary(folder, Registry());
        var e = Assert.Throws<SceneLoadException>(() => library.Load<OtherAsset>("Warm Tints"));
        Assert.Contains("asset 'Warm Tints' is a TintList, not a OtherAsset", e.Message);
        Assert.Throws<KeyNotFoundException>(() => library.Load("Cold Tints"));
        // A folder that does not exist gives an empty library, not an exception.
        Assert.Empty(new AssetLibrary(Path.Combine(folder, "none"), Registry()).Names);
    }

    [Fact]
    public void ALevelNamingABadAssetFailsNamingTheLevelFieldAndTheAssetFile()
    {
        // The name, type and outer shape are valid, so the scan accepts this file and the error
        // waits until the level asks for the asset.
        Write("bad.json", """{ "name": "Warm Tints", "type": "TintList", "fields": { "strength": true } }""");
        var registry = Registry();
        registry.DataAssets = new AssetLibrary(folder, registry);
        const string level = """{ "name": "L", "objects": [ { "id": "a", "components": { "TintUser": { "tints": "Warm Tints" } } } ] }""";
        var e = Assert.Throws<SceneLoadException>(() => new LevelLoader(registry).Load(level, "level.json"));
        // The level's own location comes first and the asset file's error is carried inside it, so
        // a reader can follow the failure from the level to the bad field.
        Assert.StartsWith("level.json: object 'a', field 'TintUser.tints': asset 'Warm Tints' cannot be loaded: ", e.Message);
        Assert.Contains("bad.json: TintList 'Warm Tints', field 'strength': expected a number, got true", e.Message);
    }

    [Fact]
    public void AnAssetThatNamesItselfIsRefused()
    {
        // Loop is an OtherAsset while 'inner' wants a TintList, so the type is wrong as well; the
        // self-reference is what must be reported.
        Write("loop.json", """{ "name": "Loop", "type": "OtherAsset", "fields": { "inner": "Loop" } }""");
        var registry = Registry();
        registry.DataAssets = new AssetLibrary(folder, registry);
        var e = Assert.Throws<SceneLoadException>(() => registry.DataAssets.Load("Loop"));
        Assert.Contains("refers to itself", e.Message);
    }
}
