using System.Reflection;

namespace BerryBrute.Engine.Levels;

/// <summary>
/// The names a level file may use: templates (C# factories that build a detached object
/// hierarchy), component types and shared assets. A template is built on its first
/// <see cref="Get"/> and cached for the registry's lifetime; level objects are copies of that
/// cached template. The built-in template "Empty" is one empty object. The engine's own
/// component types are registered from the start. Not thread-safe: fill it at start-up.
/// </summary>
public sealed class TemplateRegistry
{
    /// <summary>The template a level object gets when it names none.</summary>
    public const string EmptyTemplate = "Empty";

    readonly Dictionary<string, Func<SceneObject>> factories = new(StringComparer.Ordinal);
    readonly Dictionary<string, SceneObject> built = new(StringComparer.Ordinal);
    readonly List<SceneObject> builtInOrder = new();
    readonly HashSet<string> underConstruction = new(StringComparer.Ordinal);
    readonly Dictionary<string, Type> componentTypes = new(StringComparer.Ordinal);
    readonly Dictionary<Type, string> componentNames = new();
    readonly Dictionary<string, ISharedAsset> assets = new(StringComparer.Ordinal);
    readonly Dictionary<string, Type> dataAssetTypes = new(StringComparer.Ordinal);

    public TemplateRegistry()
    {
        Register(EmptyTemplate, static () => new SceneObject(EmptyTemplate));
        RegisterComponentTypes(typeof(Component).Assembly);
    }

    /// <summary>Names of every registered template, built or not.</summary>
    public IReadOnlyCollection<string> TemplateNames => factories.Keys;

    /// <summary>The templates built so far, in the order they were built (for a caller that
    /// makes them known to a world's object search).</summary>
    public IReadOnlyList<SceneObject> BuiltTemplates => builtInOrder;

    /// <summary>Adds a template factory. It runs at most once, on the first <see cref="Get"/>,
    /// and must return a detached hierarchy (World == null). A name is registered once.</summary>
    public void Register(string name, Func<SceneObject> factory)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(factory);
        if (!factories.TryAdd(name, factory))
            throw new ArgumentException($"A template named '{name}' is already registered", nameof(name));
    }

    public bool HasTemplate(string name) => factories.ContainsKey(name);

    /// <summary>The cached template root, built by its factory on the first call. O(1) after
    /// that. Throws <see cref="KeyNotFoundException"/> for an unknown name and
    /// <see cref="InvalidOperationException"/> when the factory returns an object in a world or
    /// builds itself; an exception of the factory passes through and nothing is cached.</summary>
    public SceneObject Get(string name)
    {
        if (built.TryGetValue(name, out var template)) return template;
        if (!factories.TryGetValue(name, out var factory))
            throw new KeyNotFoundException($"No template named '{name}' is registered");
        if (!underConstruction.Add(name))
            throw new InvalidOperationException($"Template '{name}' needs itself to be built");
        try
        {
            template = factory() ?? throw new InvalidOperationException($"The factory of template '{name}' returned nothing");
        }
        finally
        {
            underConstruction.Remove(name);
        }
        if (template.World is not null)
            throw new InvalidOperationException($"The factory of template '{name}' returned an object that is in a world; templates are detached");
        built.Add(name, template);
        builtInOrder.Add(template);
        return template;
    }

    /// <summary>Registers every concrete <see cref="Component"/> subclass of the assembly under
    /// its class name ("Outer.Inner" for nested classes). Registering a type again does nothing;
    /// two types of the same name fail the whole call and register nothing of it.</summary>
    public void RegisterComponentTypes(Assembly assembly)
    {
        Type?[] types;
        try { types = assembly.GetTypes(); }
        catch (ReflectionTypeLoadException e) { types = e.Types; }

        var found = new Dictionary<string, Type>(StringComparer.Ordinal);
        foreach (var type in types)
        {
            if (type is null || !IsAddable(type)) continue;
            string name = LevelName(type);
            if (found.TryGetValue(name, out var other))
                throw new InvalidOperationException(ClashMessage(name, other, type));
            CheckClash(name, type);
            found.Add(name, type);
        }
        foreach (var (name, type) in found) Add(name, type);
    }

    /// <summary>Registers one concrete component type under its class name.</summary>
    public void RegisterComponentType(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type))
            throw new ArgumentException($"{type.FullName} is not a component", nameof(type));
        if (!IsAddable(type))
            throw new ArgumentException($"{type.FullName} is abstract, generic or has no parameterless constructor", nameof(type));
        string name = LevelName(type);
        CheckClash(name, type);
        Add(name, type);
    }

    /// <summary>Every registered component type by the name level files use for it.</summary>
    public IReadOnlyDictionary<string, Type> ComponentTypes => componentTypes;

    public bool TryGetComponentType(string name, out Type type) => componentTypes.TryGetValue(name, out type!);

    /// <summary>The name a level file uses for a component type (its registered name, else the
    /// class name with its outer classes).</summary>
    public string ComponentTypeName(Type type) => componentNames.TryGetValue(type, out var name) ? name : LevelName(type);

    /// <summary>Registers a shared asset (a material, a mesh) that level fields name by text.
    /// A name holds one asset; registering the same asset again does nothing.</summary>
    public void RegisterAsset(string name, ISharedAsset asset)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(asset);
        if (assets.TryGetValue(name, out var old))
        {
            if (ReferenceEquals(old, asset)) return;
            throw new ArgumentException($"An asset named '{name}' is already registered", nameof(name));
        }
        assets.Add(name, asset);
    }

    /// <summary>Names of every registered shared asset (not the data assets of
    /// <see cref="DataAssets"/>).</summary>
    public IReadOnlyCollection<string> AssetNames => assets.Keys;

    /// <summary>The stored data assets that level fields may name besides the registered assets.</summary>
    public Assets.AssetLibrary? DataAssets { get; set; }

    /// <summary>A registered asset by name, else the data asset of that name from
    /// <see cref="DataAssets"/> (read from its file on first use: a bad file throws
    /// <see cref="SceneLoadException"/>).</summary>
    public bool TryGetAsset(string name, out ISharedAsset asset)
    {
        if (assets.TryGetValue(name, out asset!)) return true;
        if (DataAssets is { } library && library.Contains(name))
        {
            asset = library.Load(name);
            return true;
        }
        return false;
    }

    /// <summary>Registers every concrete <see cref="Assets.DataAsset"/> subclass of the assembly
    /// under its class name ("Outer.Inner" for nested classes), the "type" of asset files.</summary>
    public void RegisterDataAssetTypes(Assembly assembly)
    {
        Type?[] types;
        try { types = assembly.GetTypes(); }
        catch (ReflectionTypeLoadException e) { types = e.Types; }
        foreach (var type in types)
        {
            if (type is null || type.IsAbstract || type.ContainsGenericParameters || !typeof(Assets.DataAsset).IsAssignableFrom(type)) continue;
            string name = LevelName(type);
            if (dataAssetTypes.TryGetValue(name, out var other) && other != type)
                throw new InvalidOperationException($"Data-asset type name '{name}' is used by both {other.FullName} and {type.FullName}");
            dataAssetTypes[name] = type;
        }
    }

    public bool TryGetDataAssetType(string name, out Type type) => dataAssetTypes.TryGetValue(name, out type!);

    /// <summary>The "type" an asset file writes for <paramref name="type"/>.</summary>
    public string DataAssetTypeName(Type type) => LevelName(type);

    void CheckClash(string name, Type type)
    {
        if (componentTypes.TryGetValue(name, out var other) && other != type)
            throw new InvalidOperationException(ClashMessage(name, other, type));
    }

    void Add(string name, Type type)
    {
        componentTypes[name] = type;
        componentNames[type] = name;
    }

    static string ClashMessage(string name, Type a, Type b) =>
        $"Component name '{name}' is used by both {a.FullName} and {b.FullName}";

    static bool IsAddable(Type type) =>
        typeof(Component).IsAssignableFrom(type) && !type.IsAbstract && !type.ContainsGenericParameters
        && type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is not null;

    static string LevelName(Type type) => type.DeclaringType is { } outer ? LevelName(outer) + "." + type.Name : type.Name;
}
