/*
 * Turns the parsed JSON of one level into a list of root scene objects, in passes that hand work
 * on through the builder's fields. CreateObject fills the object list, the two lookups and the
 * queue of pending component values; WireParents and SetValues then work through them, and the
 * last checks walk the finished trees. The current label is shared state as well: a step sets it
 * before reading data, because Fail, FailComponent and Failure build their messages from it. Parse
 * stands apart and makes the document whose root goes to Build or ReadName. That document must
 * stay open until Build returns, since the queue holds elements that point into it.
 */
using System.Diagnostics.CodeAnalysis;
using System.Text.Json;

namespace BerryBrute.Engine.Levels;

/// <summary>
/// Builds one level file into detached objects. One builder per load: it holds the file's ids
/// and the component values still to set. Steps: make every object (template copy, name, flags,
/// pose, components added in file order, template children), wire parents, set every field
/// value (references resolve at once: every object exists by then), run OnValidate, check the
/// required managers. Any failure throws <see cref="SceneLoadException"/> and the objects made
/// so far are dropped.
/// </summary>
internal sealed partial class LevelBuilder
{
    /// <summary>
    /// Repeated keys are refused at parsing, so the later TryGetProperty lookups and property loops
    /// meet a name once per object and need no rule for which of two values wins.
    /// </summary>
    static readonly JsonDocumentOptions parseOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        AllowDuplicateProperties = false,
    };

    /// <summary>
    /// Serves both as the test for unknown keys and as the list shown in the message, so a new key
    /// has to be added here as well as read in CreateObject or SetObjectValues.
    /// </summary>
    static readonly string[] objectKeys =
        ["id", "template", "name", "parent", "active", "keepAlive", "layer", "position", "rotation", "scale", "components", "children"];

    /// <summary>
    /// A child entry adjusts an object that came with the template copy, so the keys that make,
    /// name, identify or parent an object are refused there.
    /// </summary>
    static readonly string[] childKeys = ["active", "layer", "position", "rotation", "scale", "components"];

    /// <summary>Most objects a level file may list.</summary>
    public const int MaxObjects = 100_000;

    /// <summary>Most values an array of a field (or a curve's keys) may hold in a level file.</summary>
    public const int MaxArrayLength = 10_000;

    readonly TemplateRegistry registry;
    readonly string file;
    /// <summary>
    /// In file order, which sets the order of wiring, of the returned roots and so of validation.
    /// </summary>
    readonly List<LevelObject> objects = new();
    /// <summary>
    /// Holds just the objects that have an id, matched by exact case. An object without one can
    /// have a parent but cannot be named as a parent.
    /// </summary>
    readonly Dictionary<string, LevelObject> ids = new(StringComparer.Ordinal);
    /// <summary>
    /// Leads from a scene object back to its entry in the file, by reference, so that LabelOf can
    /// name an object long after the JSON was read.
    /// </summary>
    readonly Dictionary<SceneObject, LevelObject> byRoot = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Component values wait here from AddComponents until the parents are wired. The label is
    /// stored with them because the shared one has moved on to other objects by then.
    /// </summary>
    readonly List<(Component Component, JsonElement Values, string Label, string Name)> fills = new();

    // The object (and child) that messages name while its values are read.
    string label = "";

    // The length of the build list the level belongs to; none for a level loaded on its own.
    readonly int? buildCount;

    public LevelBuilder(TemplateRegistry registry, string file, int? buildCount = null)
    {
        this.registry = registry;
        this.file = file;
        this.buildCount = buildCount;
    }

    /// <summary>Parses level text; a syntax error names the file and the line.</summary>
    public static JsonDocument Parse(string json, string file)
    {
        try
        {
            return JsonDocument.Parse(json, parseOptions);
        }
        catch (JsonException e)
        {
            // The JsonException text ends with its own zero-based position, which is cut off so
            // that the message doesn't carry two different line numbers.
            string reason = e.Message;
            int cut = reason.IndexOf(" LineNumber:", StringComparison.Ordinal);
            if (cut < 0) cut = reason.IndexOf(" Path:", StringComparison.Ordinal);
            if (cut > 0) reason = reason[..cut];
            long? line = e.LineNumber + 1 ?? LineOfDuplicateKey(json);
            string where = line is long l ? $"line {l}: " : "";
            throw new SceneLoadException($"{file}: {where}invalid JSON: {reason}", e);
        }
    }

    // The parser reports a repeated key without its place; find it again, on the error path only.
    static long? LineOfDuplicateKey(string json)
    {
        var bytes = System.Text.Encoding.UTF8.GetBytes(json);
        var reader = new Utf8JsonReader(bytes, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        // One entry per open bracket: the set of keys seen so far for an object, null for an
        // array. The null keeps pushes and pops in step, so that after a nested value closes, the
        // top is again the set of the enclosing object.
        var open = new Stack<HashSet<string>?>();
        try
        {
            while (reader.Read())
            {
                switch (reader.TokenType)
                {
                    case JsonTokenType.StartObject: open.Push(new HashSet<string>(StringComparer.Ordinal)); break;
                    case JsonTokenType.StartArray: open.Push(null); break;
                    case JsonTokenType.EndObject or JsonTokenType.EndArray: open.Pop(); break;
                    case JsonTokenType.PropertyName:
                        if (!open.Peek()!.Add(reader.GetString()!))
                            return 1 + bytes.AsSpan(0, (int)reader.TokenStartIndex).Count((byte)'\n');
                        break;
                }
            }
        }
        catch (JsonException)
        {
        }
        return null;
    }

    /// <summary>The level's "name" text, or none when the file has no name.</summary>
    public string? ReadName(JsonElement root)
    {
        // TryGetProperty throws on an element that is not an object, so the kind is checked before
        // the lookup.
        RequireFileObject(root);
        if (!root.TryGetProperty("name", out var name)) return null;
        if (name.ValueKind != JsonValueKind.String) FailFile("name", $"expected a text, got {Shown(name)}");
        return name.GetString();
    }

    /// <summary>
    /// The single way in for a full load: whatever goes wrong below leaves as a SceneLoadException.
    /// Those already thrown by the checks pass through unchanged, as they name the place better
    /// than the wrapper could.
    /// </summary>
    public IReadOnlyList<SceneObject> Build(JsonElement root)
    {
        try
        {
            return BuildObjects(root);
        }
        catch (Exception e) when (e is not SceneLoadException)
        {
            // A fault no check foresaw (a hook of a template copy, say) still fails the load
            // as a whole, named as well as we can.
            throw new SceneLoadException($"{file}: {(label.Length > 0 ? label + ": " : "")}{e.GetType().Name}: {e.Message}", e);
        }
    }

    IReadOnlyList<SceneObject> BuildObjects(JsonElement root)
    {
        RequireFileObject(root);
        // Called for its check that the name is a text; the result is not needed to build the
        // objects.
        ReadName(root);
        foreach (var property in root.EnumerateObject())
            if (property.Name is not ("name" or "objects"))
                FailFile(property.Name, "unknown key; a level file has \"name\" and \"objects\"");
        if (!root.TryGetProperty("objects", out var list)) FailFile("objects", "missing");
        if (list.ValueKind != JsonValueKind.Array) FailFile("objects", $"expected an array of objects, got {Shown(list)}");

        // Checked before the first template is copied, so an oversized list is refused without the
        // cost of building it.
        if (list.GetArrayLength() > MaxObjects) FailFile("objects", $"{list.GetArrayLength()} objects; a level holds at most {MaxObjects}");
        int index = 0;
        foreach (var element in list.EnumerateArray()) CreateObject(index++, element);
        WireParents();
        // Has to follow the creation of the objects, because a value may refer to one listed
        // further down the file.
        foreach (var fill in fills) SetValues(fill.Component, fill.Values, fill.Label, fill.Name);

        var roots = new List<SceneObject>();
        // Parent was set by WireParents, so null here means the file gave the object no parent.
        // The others are reached through the trees of these roots.
        foreach (var obj in objects)
            if (obj.Parent is null) roots.Add(obj.Root);
        foreach (var r in roots) Validate(r);
        // This check and the two after it read the finished state, so they also see what
        // templates, constructors and OnValidate have put in, not just what the file wrote.
        CheckRequired(roots);
        CheckManagers(roots);
        if (buildCount is int count) CheckBuildIndices(roots, count);
        return roots;
    }

    /// <summary>
    /// Makes one object from its file entry and records it for the later passes. The index counts
    /// from 0 and messages count from 1, so index 4 is shown as object #5.
    /// </summary>
    void CreateObject(int index, JsonElement json)
    {
        label = $"object #{index + 1}";
        if (json.ValueKind != JsonValueKind.Object) Fail("objects", $"expected an object, got {Shown(json)}");

        string? id = null;
        if (json.TryGetProperty("id", out var idElement))
        {
            if (idElement.ValueKind != JsonValueKind.String) Fail("id", $"expected a text, got {Shown(idElement)}");
            id = idElement.GetString()!;
        }
        // Name and template are first read leniently, ignoring a wrong kind, just to get a good
        // label. The wrong kinds are reported further down, when the message can already name the
        // object.
        string? name = json.TryGetProperty("name", out var nameElement) && nameElement.ValueKind == JsonValueKind.String ? nameElement.GetString() : null;
        string templateName = TemplateRegistry.EmptyTemplate;
        bool hasTemplate = json.TryGetProperty("template", out var templateElement);
        if (hasTemplate && templateElement.ValueKind == JsonValueKind.String) templateName = templateElement.GetString()!;

        // With an id the label is the id alone. Without one it combines position and name, as in
        // object #5 'Crate', falling back to the template name when there is no name.
        label = id is not null ? $"object '{id}'" : $"object #{index + 1} '{name ?? templateName}'";
        var obj = new LevelObject(index, id, label);

        foreach (var property in json.EnumerateObject())
            if (Array.IndexOf(objectKeys, property.Name) < 0)
                Fail(property.Name, "unknown key; an object has " + string.Join(", ", objectKeys));

        if (id is not null)
        {
            // A slash separates the id from the child path in a parent text, so an id containing
            // one could not be told apart from a path.
            if (id.Length == 0 || id.Contains('/')) Fail("id", "an id is a non-empty text without '/'");
            if (ids.TryGetValue(id, out var other)) Fail("id", $"id '{id}' is already used by object #{other.Index + 1}");
            ids.Add(id, obj);
        }
        if (hasTemplate && templateElement.ValueKind != JsonValueKind.String) Fail("template", $"expected a template name, got {Shown(templateElement)}");
        if (json.TryGetProperty("name", out nameElement) && nameElement.ValueKind != JsonValueKind.String) Fail("name", $"expected a text, got {Shown(nameElement)}");

        var template = TemplateFor(templateName, "template");
        SceneObject root;
        try
        {
            root = ObjectCopier.Copy(template);
        }
        catch (Exception e)
        {
            // Failure returns the exception and the throw stands here, so the compiler can see
            // that root is assigned whenever the code after the try runs.
            throw Failure("template", $"copying template '{templateName}' failed: {e.Message}", e);
        }
        obj.Root = root;
        objects.Add(obj);
        byRoot.Add(root, obj);
        if (name is not null) root.Name = name;

        if (json.TryGetProperty("keepAlive", out var keep)) obj.KeepAlive = (bool)ReadValue(keep, typeof(bool), null, "keepAlive")!;
        // Kept as text for now, since the parent may come later in the file. The part before the
        // first slash is the id: 'a/Lid/Handle' gives the id 'a', and WireParents takes
        // 'Lid/Handle' as the path.
        if (json.TryGetProperty("parent", out var parent))
        {
            if (parent.ValueKind != JsonValueKind.String) Fail("parent", $"expected an id, got {Shown(parent)}");
            obj.ParentText = parent.GetString()!;
            int slash = obj.ParentText.IndexOf('/', StringComparison.Ordinal);
            obj.ParentId = slash < 0 ? obj.ParentText : obj.ParentText[..slash];
        }
        SetObjectValues(root, json);

        if (json.TryGetProperty("children", out var children))
        {
            if (children.ValueKind != JsonValueKind.Object) Fail("children", $"expected an object keyed by child path, got {Shown(children)}");
            foreach (var child in children.EnumerateObject())
            {
                // Back to the object's own label, so that a missing child is reported against the
                // object and not against the child handled before it.
                label = obj.Label;
                // Level objects are not yet attached to one another, so the path is looked up in
                // the copied template's own hierarchy. An empty path is refused without a lookup.
                var found = child.Name.Length == 0 ? null : root.Transform.Find(child.Name);
                if (found is null) Fail("children", $"no child at path '{child.Name}' under '{root.Name}'");
                label = $"{obj.Label}, child '{child.Name}'";
                if (child.Value.ValueKind != JsonValueKind.Object) Fail("children", $"expected an object, got {Shown(child.Value)}");
                foreach (var property in child.Value.EnumerateObject())
                    if (Array.IndexOf(childKeys, property.Name) < 0)
                        Fail(property.Name, "unknown key; a child entry has " + string.Join(", ", childKeys));
                SetObjectValues(found!.SceneObject, child.Value);
            }
        }
        label = obj.Label;
    }

    // The keys that objects and their template children share. Components are only added
    // here; their values are set once every object exists.
    void SetObjectValues(SceneObject target, JsonElement json)
    {
        // Position, rotation and scale are local. For an object with a parent they are set before
        // it is attached, and WireParents attaches it without asking for the world position to be
        // kept.
        var t = target.Transform;
        if (json.TryGetProperty("layer", out var layer)) target.Layer = ReadLayer(layer);
        if (json.TryGetProperty("active", out var active)) target.SetActive((bool)ReadValue(active, typeof(bool), null, "active")!);
        if (json.TryGetProperty("position", out var position)) t.LocalPosition = (System.Numerics.Vector3)ReadValue(position, typeof(System.Numerics.Vector3), null, "position")!;
        if (json.TryGetProperty("rotation", out var rotation)) t.LocalRotation = (System.Numerics.Quaternion)ReadValue(rotation, typeof(System.Numerics.Quaternion), null, "rotation")!;
        if (json.TryGetProperty("scale", out var scale)) t.LocalScale = (System.Numerics.Vector3)ReadValue(scale, typeof(System.Numerics.Vector3), null, "scale")!;
        if (json.TryGetProperty("components", out var components)) AddComponents(target, components);
    }

    int ReadLayer(JsonElement e)
    {
        int layer = (int)ReadValue(e, typeof(int), null, "layer")!;
        if (layer is < 0 or > 31) Fail("layer", $"{layer} is out of range for a layer (0 to 31)");
        return layer;
    }

    /// <summary>
    /// Makes sure the target has the named components and queues their values. An entry with an
    /// empty object still adds its component, which then keeps its defaults.
    /// </summary>
    void AddComponents(SceneObject target, JsonElement components)
    {
        if (components.ValueKind != JsonValueKind.Object) Fail("components", $"expected an object keyed by component type, got {Shown(components)}");
        foreach (var entry in components.EnumerateObject())
        {
            string name = entry.Name;
            if (!registry.TryGetComponentType(name, out var type)) FailComponent(name, "unknown component type");
            if (entry.Value.ValueKind != JsonValueKind.Object) FailComponent(name, $"expected an object of field values, got {Shown(entry.Value)}");
            // A component that came with the template is reused, so the file changes its fields
            // and the template's values stay for fields left out. A new one is made only when the
            // lookup finds none.
            var component = target.GetComponent(type);
            if (component is null)
            {
                try
                {
                    component = (Component)Activator.CreateInstance(type, nonPublic: true)!;
                }
                catch (Exception e)
                {
                    // Reflection wraps an exception thrown by the constructor; the inner one holds
                    // the message that helps the reader.
                    var inner = e is System.Reflection.TargetInvocationException { InnerException: { } ie } ? ie : e;
                    throw new SceneLoadException($"{file}: {label}, component '{name}': its constructor failed: {inner.Message}", inner);
                }
                target.AddComponent(component);
            }
            fills.Add((component, entry.Value, label, name));
        }
    }

    /// <summary>
    /// Works in two passes. The first resolves the parents and the second attaches, so child paths
    /// are searched in hierarchies that no attachment has changed yet and the outcome does not
    /// depend on file order. Attaching at once would let a path match a level object placed under
    /// that parent earlier.
    /// </summary>
    void WireParents()
    {
        foreach (var obj in objects)
        {
            if (obj.ParentId is null) continue;
            label = obj.Label;
            if (!ids.TryGetValue(obj.ParentId, out var parent)) Fail("parent", $"no object has id '{obj.ParentId}'");
            CheckParentCycle(obj);
            var t = parent!.Root.Transform;
            // The text is longer than the id exactly when it holds a slash. A trailing slash, as
            // in 'a/', leaves an empty path and fails instead of meaning the object itself.
            if (obj.ParentText!.Length > obj.ParentId.Length)
            {
                string path = obj.ParentText[(obj.ParentId.Length + 1)..];
                t = path.Length == 0 ? null : t.Find(path);
                if (t is null) Fail("parent", $"object '{obj.ParentId}' has no child at path '{path}'");
            }
            obj.Parent = t;
        }
        foreach (var obj in objects)
        {
            label = obj.Label;
            if (obj.Parent is not null)
            {
                if (obj.KeepAlive) Fail("keepAlive", "only a root object can be kept alive; this one has a parent");
                obj.Root.Transform.SetParent(obj.Parent, worldPositionStays: false);
            }
            else if (obj.KeepAlive) obj.Root.MarkKeepAlive();
        }
    }

    // Parents are ids, so a cycle is a loop in the id chain. A chain that runs into a loop
    // the object is not part of stops: that loop is reported on one of its members.
    void CheckParentCycle(LevelObject obj)
    {
        // For a with parent b and b with parent a, the walk from a collects a, b, a and reports 'a
        // -> b -> a'. Child paths play no part: an object placed under its own child has its own
        // id as parent and is reported as 'a -> a'.
        var chain = new List<string> { obj.Id ?? obj.Label };
        var seen = new HashSet<LevelObject>(ReferenceEqualityComparer.Instance) { obj };
        // An id that is not found ends the walk without a message here; the object that names it
        // fails on its own turn in WireParents.
        for (var current = obj; current.ParentId is not null && ids.TryGetValue(current.ParentId, out var next);)
        {
            chain.Add(next.Id!);
            if (next == obj) Fail("parent", "parent cycle: " + string.Join(" -> ", chain));
            // Without this return, an object that leads into a loop it is not part of would walk
            // round that loop for ever.
            if (!seen.Add(next)) return;
            current = next;
        }
    }

    /// <summary>
    /// Applies one queued entry. The label is restored first, as failures below name the object
    /// through it, while the path carries the component and field, as in 'Door.speed'.
    /// </summary>
    void SetValues(Component component, JsonElement values, string objectLabel, string componentName)
    {
        label = objectLabel;
        var info = LevelTypeInfo.For(component.GetType());
        foreach (var property in values.EnumerateObject())
        {
            string path = componentName + "." + property.Name;
            SetMember(component, info, property, path);
        }
    }

    void SetMember(object target, LevelTypeInfo info, JsonProperty property, string path)
    {
        if (!info.TryGetMember(property.Name, out var member)) Fail(path, $"{info.DisplayName} has no field '{property.Name}'");
        if (member.IsReadOnly) Fail(path, "the field is read-only");
        // Null is refused here for arrays, lists and records whose member does not accept it,
        // before the value is read, so the message can say which JSON shape was expected.
        if (property.Value.ValueKind == JsonValueKind.Null && member.RefusesNull
            && LevelTypeInfo.For(member.Type).Kind is LevelValueKind.Array or LevelValueKind.List or LevelValueKind.Record)
            Fail(path, $"expected {(LevelTypeInfo.For(member.Type).Kind == LevelValueKind.Record ? "an object" : "an array")}, got null; the field always holds one");
        object? value = ReadValue(property.Value, member.Type, member.GetValue(target), path);
        // Comes before the assignment, so a value out of range does not reach the component.
        if (member.Range is { } range) CheckRange(value, property.Value, range, path);
        try
        {
            member.SetValue(target, value);
        }
        catch (Exception e)
        {
            var inner = e is System.Reflection.TargetInvocationException { InnerException: { } ie } ? ie : e;
            throw Failure(path, inner.Message, inner);
        }
    }

    /// <summary>
    /// Both ends of the range are allowed, and NaN fails because it compares false with either. A
    /// null has no number to compare and passes. The message quotes the value as written in the
    /// file, not the converted one.
    /// </summary>
    void CheckRange(object? value, JsonElement written, LevelRangeAttribute range, string path)
    {
        if (value is null) return;
        double v;
        try
        {
            v = Convert.ToDouble(value, System.Globalization.CultureInfo.InvariantCulture);
        }
        catch (Exception e) when (e is InvalidCastException or FormatException)
        {
            // A range on a field whose value does not convert is a mistake in the component class,
            // not in the level. It is thrown as a different exception, which Build then wraps with
            // the file and the label.
            throw new InvalidOperationException($"{path}: [LevelRange] is for number fields", e);
        }
        if (v >= range.Min && v <= range.Max) return;
        Fail(path, string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"{Shown(written)} is out of range for this field ({range.Min} to {range.Max})"));
    }

    // Depth-first from each root in file order, components in their order: the order in which
    // the level editor would show them.
    void Validate(SceneObject obj)
    {
        var components = obj.components;
        // Count is read again on each pass, so a component that an OnValidate appends to this list
        // gets its turn too.
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            try
            {
                c.OnValidate();
            }
            catch (Exception e)
            {
                throw new SceneLoadException($"{file}: {LabelOf(obj)}, component '{registry.ComponentTypeName(c.GetType())}': OnValidate failed: {e.Message}", e);
            }
        }
        var children = obj.Transform.children;
        for (int i = 0; i < children.Count; i++) Validate(children[i].SceneObject);
    }

    // After OnValidate, which may fill a link in by itself.
    void CheckRequired(List<SceneObject> roots)
    {
        // Inactive objects are included, as they may be activated later and would need their links
        // then.
        var all = new List<Component>();
        foreach (var r in roots) r.GetComponentsInChildren(all, includeInactive: true);
        foreach (var c in all)
        {
            string? missing = MissingIn(c, registry.ComponentTypeName(c.GetType()), 0);
            if (missing is not null)
                throw new SceneLoadException($"{file}: {LabelOf(c.SceneObject)}, field '{missing}': missing; the component cannot work without it");
        }
    }

    // The path of the first required member left empty, none when all are set. Records nest a
    // few levels at most; the depth bound only guards a record that holds itself.
    static string? MissingIn(object target, string path, int depth)
    {
        if (depth > 8) return null;
        foreach (var (name, member, required) in LevelTypeInfo.For(target.GetType()).Checked)
        {
            object? value = member.GetValue(target);
            // A reference to a destroyed object or a component no longer alive counts as empty,
            // although the field itself is not null.
            bool empty = value is null || (value is Component component && !Component.Alive(component))
                || (value is SceneObject obj && obj.IsDestroyed);
            if (required && empty) return path + "." + name;
            // Goes down into nested records but stops at components and scene objects, which are
            // references to things with fields of their own and not part of this one. A member
            // that isn't required is still searched when it holds something.
            if (!empty && value is not Component and not SceneObject && MissingIn(value!, path + "." + name, depth + 1) is { } inner) return inner;
        }
        return null;
    }

    /// <summary>
    /// Looks for each manager among the components of this level, inactive objects included; a
    /// manager that exists elsewhere does not count.
    /// </summary>
    void CheckManagers(List<SceneObject> roots)
    {
        var all = new List<Component>();
        foreach (var r in roots) r.GetComponentsInChildren(all, includeInactive: true);
        var present = new HashSet<Type>();
        foreach (var c in all) present.Add(c.GetType());
        // Keeps the answer per manager type, so a thousand components with the same requirement
        // cost one search through the types present.
        var answered = new Dictionary<Type, bool>();
        foreach (var c in all)
        {
            foreach (var requirement in LevelTypeInfo.For(c.GetType()).Requirements)
            {
                var manager = requirement.ManagerType;
                if (!answered.TryGetValue(manager, out bool found))
                {
                    // A component of a derived type satisfies a requirement for its base class or
                    // interface. A failed TryGetValue has left found at false, so it stays false
                    // when nothing matches.
                    foreach (var t in present)
                        if (manager.IsAssignableFrom(t)) { found = true; break; }
                    answered[manager] = found;
                }
                if (!found)
                    throw new SceneLoadException($"{file}: {LabelOf(c.SceneObject)}, component '{registry.ComponentTypeName(c.GetType())}': the level has no {registry.ComponentTypeName(manager)}");
            }
        }
    }

    // Values left at their defaults count too: a level that leaves out a build index it needs
    // would otherwise fail only when the player gets there.
    void CheckBuildIndices(List<SceneObject> roots, int count)
    {
        var all = new List<Component>();
        foreach (var r in roots) r.GetComponentsInChildren(all, includeInactive: true);
        foreach (var c in all)
        {
            foreach (var (name, member) in LevelTypeInfo.For(c.GetType()).BuildIndexFields)
            {
                int index = (int)member.GetValue(c)!;
                // Positions count from 0: with 5 scenes, 0 to 4 pass while 5 and -1 fail. With an
                // empty build list no index passes, which is why that case has its own wording.
                if (index >= 0 && index < count) continue;
                string list = count == 0 ? "the build list is empty" : $"the build list has {count} {(count == 1 ? "scene" : "scenes")} (0 to {count - 1})";
                throw new SceneLoadException($"{file}: {LabelOf(c.SceneObject)}, field '{registry.ComponentTypeName(c.GetType())}.{name}': {index} is not a build index; {list}");
            }
        }
    }

    // "object 'crate'" for a level object, "object 'crate', child 'Lid/Handle'" below one.
    string LabelOf(SceneObject obj)
    {
        string? path = null;
        // Climbs until it meets the root of a level object, putting each name in front of the
        // path: 'Handle', then 'Lid/Handle', then the owner 'crate'. The nearest one wins, so a
        // level object placed under another is named by its own label.
        for (var t = obj.Transform; t is not null; t = t.Parent)
        {
            if (byRoot.TryGetValue(t.SceneObject, out var owner))
                return path is null ? owner.Label : $"{owner.Label}, child '{path}'";
            path = path is null ? t.Name : t.Name + "/" + path;
        }
        // Reached when no ancestor is the root of a level object; the plain name is then the best
        // there is.
        return $"object '{obj.Name}'";
    }

    /// <summary>
    /// Tells an unknown name apart from a known template that fails while being fetched. The field
    /// argument is the key that the message blames.
    /// </summary>
    SceneObject TemplateFor(string name, string field)
    {
        if (!registry.HasTemplate(name)) Fail(field, $"unknown template '{name}'");
        try
        {
            return registry.Get(name);
        }
        catch (Exception e)
        {
            throw Failure(field, $"template '{name}' could not be built: {e.Message}", e);
        }
    }

    void RequireFileObject(JsonElement root)
    {
        if (root.ValueKind != JsonValueKind.Object)
            throw new SceneLoadException($"{file}: expected an object with \"name\" and \"objects\", got {Shown(root)}");
    }

    /// <summary>
    /// The attribute tells null analysis that code after the call is not reached, so values checked
    /// by a guard count as present from there on.
    /// </summary>
    [DoesNotReturn]
    void FailFile(string field, string message) => throw new SceneLoadException($"{file}: field '{field}': {message}");

    [DoesNotReturn]
    void Fail(string field, string message) => throw Failure(field, message);

    [DoesNotReturn]
    void FailComponent(string component, string message) => throw new SceneLoadException($"{file}: {label}, component '{component}': {message}");

    /// <summary>
    /// Returns the exception instead of throwing it, so a catch block can write the throw itself
    /// and pass the cause along as the inner exception.
    /// </summary>
    SceneLoadException Failure(string field, string message, Exception? inner = null) =>
        new($"{file}: {label}, field '{field}': {message}", inner);

    /// <summary>A JSON value as a message shows it: on one line (each run of whitespace between
    /// its tokens, line breaks included, written as one space) and shortened to 40 characters.</summary>
    internal static string Shown(JsonElement e)
    {
        const int Longest = 40;
        string text = e.GetRawText();
        var shown = new System.Text.StringBuilder(Longest + 1);
        // Tracks whether the scan is inside a quoted text, where spaces are content and are kept.
        // A backslash marks the next character as escaped, so the quote in \" does not end the
        // text.
        bool inString = false, escaped = false, space = false;
        foreach (char c in text)
        {
            if (inString)
            {
                if (escaped) escaped = false;
                else if (c == '\\') escaped = true;
                else if (c == '"') inString = false;
            }
            else if (char.IsWhiteSpace(c))
            {
                space = true;
                continue;
            }
            else if (c == '"') inString = true;
            // Whitespace is held back until another character follows, so a run of it becomes one
            // space: a 1 and a 2 on separate lines of an array come out as [1, 2].
            if (space) shown.Append(' ');
            space = false;
            shown.Append(c);
            // Cuts at the 41st character: the first 37 plus three dots make 40. A value of exactly
            // 40 is shown whole.
            if (shown.Length > Longest) return shown.ToString(0, Longest - 3) + "...";
        }
        return shown.ToString();
    }
}
