/*
 * Turns a TemplateRegistry into a reference page in two passes. WriteMarkdown first sorts the
 * names, collects the record types and gives each heading an anchor through Anchors; then Page
 * writes the sections in that same order, so that a link can point to a heading further down.
 * Which fields appear, and how their values are described, rests on the LevelTypeInfo of each
 * type. The text gathers in a StringBuilder and reaches the writer in a single call at the end, so
 * an exception on the way, such as one from a template's factory, leaves the writer untouched.
 */
using System.Globalization;
using System.Text;

namespace BerryBrute.Engine.Levels;

/// <summary>
/// Writes, as one Markdown page, what level files can name from a registry: every template's
/// hierarchy (the child paths that a level object's "children" addresses, with each object's
/// layer and components), every component type's settable fields and how a value of each is
/// written, the [Serializable] records those fields hold, and the shared assets. Templates,
/// components, records and assets come in name order and fields in the loader's order, so one
/// registry always gives the same text. Builds every template; for tools, not for play.
/// </summary>
public static class LevelReference
{
    /// <summary>
    /// An enum with up to this many names is listed in full; with 13 or more, only its type name
    /// and member count are written.
    /// </summary>
    const int MaxListedEnumMembers = 12;

    /// <summary>Writes the page: <paramref name="title"/> as its heading, then
    /// <paramref name="intro"/> (Markdown, may be empty), then the reference.</summary>
    public static void WriteMarkdown(TemplateRegistry registry, TextWriter writer, string title, string intro)
    {
        ArgumentNullException.ThrowIfNull(registry);
        ArgumentNullException.ThrowIfNull(writer);

        // Copied to an array because the names are walked twice, and the second walk runs
        // factories through registry.Get.
        var templates = registry.TemplateNames.Order(StringComparer.Ordinal).ToArray();
        var components = registry.ComponentTypes.OrderBy(c => c.Key, StringComparer.Ordinal).ToArray();
        var records = RecordsOf(components.Select(c => c.Value));
        // Headings must be added in the order they are written below, since repeats are numbered
        // by position. A template named "Records" takes "records", and the section heading added
        // after it becomes "records-1". A new heading in the text needs its Add here at the
        // matching place.
        var anchors = new Anchors();
        anchors.Add("", title);
        anchors.Add("", "Templates");
        foreach (var name in templates) anchors.Add("template", name);
        anchors.Add("", "Component types");
        foreach (var (name, _) in components) anchors.Add("component", name);
        anchors.Add("", "Records");
        // The heading is written with backticks around this name; the anchor rules drop
        // punctuation, so the bare name gives the same anchor.
        foreach (var record in records) anchors.Add("record", LevelTypeInfo.For(record).DisplayName);
        string assetsAnchor = anchors.Add("", "Shared assets");
        var page = new Page(registry, anchors, assetsAnchor);

        var w = new StringBuilder();
        w.Append("# ").Append(title).Append("\n\n");
        if (intro.Length > 0) w.Append(intro.TrimEnd()).Append("\n\n");

        w.Append("## Templates\n\n");
        w.Append("What a level object's `\"template\"` names. Each table is the template's hierarchy: the root, then every\n")
         .Append("object below it by the path that `\"children\"` addresses, with its layer and components.\n\n");
        foreach (var name in templates) page.WriteTemplate(w, name, registry.Get(name));

        w.Append("## Component types\n\n");
        w.Append("What `\"components\"` is keyed by, with the fields a level file may set on each.\n\n");
        foreach (var (name, type) in components) page.WriteComponent(w, name, type);

        w.Append("## Records\n\n");
        w.Append("The `[Serializable]` values that component fields hold, written as an object of their fields.\n\n");
        foreach (var record in records) page.WriteRecord(w, record);

        w.Append("## Shared assets\n\n");
        // Read after the templates are built, so an asset that a factory registers while it runs
        // is listed too.
        var assets = registry.AssetNames.Order(StringComparer.Ordinal).ToArray();
        if (assets.Length == 0) w.Append("None are registered.\n");
        else
        {
            w.Append("What a field of an asset type names.\n\n| name | type |\n|---|---|\n");
            foreach (var name in assets)
            {
                // The result needs no check: the name comes from AssetNames, the keys of the
                // dictionary that TryGetAsset searches first.
                registry.TryGetAsset(name, out var asset);
                w.Append("| `").Append(name).Append("` | `").Append(LevelTypeInfo.For(asset.GetType()).DisplayName).Append("` |\n");
            }
        }
        writer.Write(w.ToString().Replace("\n", writer.NewLine, StringComparison.Ordinal));
    }

    /// <summary>The record types that settable fields of <paramref name="roots"/> reach, through
    /// arrays, lists, nullables and other records, in name order.</summary>
    static List<Type> RecordsOf(IEnumerable<Type> roots)
    {
        // Holds only records that were reached, not the roots. Add returns false for a record seen
        // before, so one that holds a list of its own type is queued once and the loop ends.
        var seen = new HashSet<Type>();
        var queue = new Queue<Type>(roots);
        while (queue.Count > 0)
        {
            foreach (var (_, member) in SettableMembers(queue.Dequeue()))
            {
                var record = RecordIn(member.Type);
                if (record is not null && seen.Add(record)) queue.Enqueue(record);
            }
        }
        // Display names leave out the namespace, so two records can share one; the full name then
        // settles the order, which a hash set does not promise.
        return seen.OrderBy(t => LevelTypeInfo.For(t).DisplayName, StringComparer.Ordinal).ThenBy(t => t.FullName, StringComparer.Ordinal).ToList();
    }

    /// <summary>
    /// Unwraps containers until a record or something else remains: a List of Foo?[] goes through
    /// List, Array and Nullable to the struct Foo. References to components and assets give null,
    /// so their fields are not followed from here.
    /// </summary>
    static Type? RecordIn(Type type)
    {
        var info = LevelTypeInfo.For(type);
        return info.Kind switch
        {
            LevelValueKind.Record or LevelValueKind.RecordStruct => type,
            LevelValueKind.Array or LevelValueKind.List or LevelValueKind.Nullable => RecordIn(info.ElementType!),
            _ => null,
        };
    }

    /// <summary>The members a level file can set: not read-only, of a type it can write.</summary>
    static IEnumerable<(string Name, LevelMember Member)> SettableMembers(Type type)
    {
        // IsReadOnly is set only for readonly fields; properties are in Members because they have
        // a public setter.
        foreach (var (name, member) in LevelTypeInfo.For(type).Members)
            if (!member.IsReadOnly && Writable(member.Type)) yield return (name, member);
    }

    /// <summary>
    /// A container is only as writable as its innermost element, so an array of an unsupported type
    /// is left out. A record counts as writable without a look at its own fields, which also keeps
    /// a record that contains itself from recursing forever.
    /// </summary>
    static bool Writable(Type type)
    {
        var info = LevelTypeInfo.For(type);
        return info.Kind switch
        {
            LevelValueKind.Unsupported => false,
            LevelValueKind.Array or LevelValueKind.List or LevelValueKind.Nullable => Writable(info.ElementType!),
            _ => true,
        };
    }

    sealed class Page(TemplateRegistry registry, Anchors anchors, string assetsAnchor)
    {
        public void WriteTemplate(StringBuilder w, string name, SceneObject root)
        {
            w.Append("### ").Append(name).Append("\n\n");
            w.Append("| path | layer | components |\n|---|---|---|\n");
            // The empty path marks the root, whose own name is not part of any child path.
            WriteObject(w, root, "", note: "");
            w.Append('\n');
        }

        /// <summary>
        /// Writes one row per object, parent before children, and recurses depth first. A note that
        /// is not empty marks the object as out of reach for level files and passes that on to
        /// everything below it.
        /// </summary>
        void WriteObject(StringBuilder w, SceneObject obj, string path, string note)
        {
            w.Append("| ");
            if (path.Length == 0) w.Append("(root) `").Append(obj.Name).Append('`');
            else w.Append('`').Append(path).Append('`');
            if (!obj.ActiveSelf) w.Append(" (inactive)");
            w.Append(note).Append(" | ").Append(obj.Layer.ToString(CultureInfo.InvariantCulture)).Append(" | ");
            var components = obj.components;
            for (int i = 0; i < components.Count; i++)
            {
                if (i > 0) w.Append(", ");
                string type = registry.ComponentTypeName(components[i].GetType());
                // A type without a heading on the page, such as one that was never registered,
                // appears as plain text.
                w.Append(anchors.Link("component", type, type));
            }
            w.Append(" |\n");

            var children = obj.Transform.children;
            // Names already taken among these siblings. Of two children named "Wheel", the first
            // is added and stays addressable, while the second gets the note.
            var names = new HashSet<string>(StringComparer.Ordinal);
            for (int i = 0; i < children.Count; i++)
            {
                var child = children[i].SceneObject;
                // A level file's child path finds the first child of each name and cannot name a '/'.
                string childNote = note.Length > 0 ? " (not addressable: below one that is not)"
                    : child.Name.Contains('/') ? " (not addressable: '/' in its name)"
                    : !names.Add(child.Name) ? " (not addressable: an earlier sibling has its name)"
                    : "";
                // Below the root the path starts with the bare name, without a leading slash:
                // "Body", then "Body/Wheel".
                string childPath = path.Length == 0 ? child.Name : path + "/" + child.Name;
                WriteObject(w, child, childPath, childNote);
            }
        }

        public void WriteComponent(StringBuilder w, string name, Type type)
        {
            w.Append("### ").Append(name).Append("\n\n");
            var requirements = LevelTypeInfo.For(type).Requirements;
            if (requirements.Length > 0)
            {
                w.Append("Needs in its level: ");
                for (int i = 0; i < requirements.Length; i++)
                {
                    if (i > 0) w.Append(", ");
                    string manager = registry.ComponentTypeName(requirements[i].ManagerType);
                    w.Append(anchors.Link("component", manager, manager));
                }
                w.Append(".\n\n");
            }
            WriteFields(w, type);
        }

        public void WriteRecord(StringBuilder w, Type type)
        {
            w.Append("### `").Append(LevelTypeInfo.For(type).DisplayName).Append("`\n\n");
            WriteFields(w, type);
        }

        void WriteFields(StringBuilder w, Type type)
        {
            // The table header waits for the first settable member, so a type without any gets a
            // sentence and no empty table.
            bool any = false;
            foreach (var (name, member) in SettableMembers(type))
            {
                if (!any) w.Append("| field | type | written as |\n|---|---|---|\n");
                any = true;
                w.Append("| `").Append(name).Append("` | `").Append(LevelTypeInfo.For(member.Type).DisplayName)
                 .Append("` | ").Append(WrittenAs(member.Type)).Append(RangeOf(member)).Append(" |\n");
            }
            if (!any) w.Append("No settable fields.\n");
            w.Append('\n');
        }

        /// <summary>
        /// Follows the description directly: a range of 1 to 64 on an int field reads "a whole
        /// number, 1 to 64". The invariant culture keeps the decimal point the same on each
        /// machine.
        /// </summary>
        static string RangeOf(LevelMember member) => member.Range is { } r
            ? string.Create(CultureInfo.InvariantCulture, $", {r.Min} to {r.Max}")
            : "";

        /// <summary>
        /// Builds the text from the outside in: a List of float? gives "an array, each a number, or
        /// `null`". Records are linked, not expanded, so the recursion goes only as deep as the
        /// containers of the type.
        /// </summary>
        string WrittenAs(Type type)
        {
            var info = LevelTypeInfo.For(type);
            switch (info.Kind)
            {
                case LevelValueKind.Bool: return "`true` or `false`";
                case LevelValueKind.Number:
                    // Enums also report a numeric type code, but LevelTypeInfo sorts them out
                    // before it assigns Number, so only true number types arrive here.
                    return Type.GetTypeCode(type) is TypeCode.Single or TypeCode.Double or TypeCode.Decimal ? "a number" : "a whole number";
                case LevelValueKind.String: return "a text";
                case LevelValueKind.Enum:
                {
                    var names = Enum.GetNames(type);
                    // Besides being the lead-in for a [Flags] enum, a text that is not empty tells
                    // both returns below that names may be combined.
                    string flags = type.IsDefined(typeof(FlagsAttribute), false) ? "names joined by `, `, of " : "";
                    if (names.Length > MaxListedEnumMembers)
                        return $"{(flags.Length > 0 ? "member names joined by `, `" : "a member name")} of `{info.DisplayName}` ({names.Length} members), or its number";
                    return (flags.Length > 0 ? flags : "one of ") + string.Join(", ", names.Select(n => "`" + n + "`")) + ", or its number";
                }
                case LevelValueKind.Vector2: return "`[x, y]`";
                case LevelValueKind.Vector3: return "`[x, y, z]`";
                case LevelValueKind.Vector4: return "`[x, y, z, w]`";
                case LevelValueKind.Quaternion: return "Euler degrees `[x, y, z]`";
                case LevelValueKind.Color: return "`[r, g, b]`, `[r, g, b, a]`, `\"#RRGGBB\"` or `\"#RRGGBBAA\"`";
                case LevelValueKind.Curve: return "`{\"keys\": [[time, value], ...]}`, `\"easeInOut\"` or `\"linear\"`";
                case LevelValueKind.SceneObject:
                case LevelValueKind.Transform:
                    return "`\"@id/Path\"` or `\"$Template/Path\"`";
                case LevelValueKind.Component:
                    return $"`\"@id/Path\"` or `\"$Template/Path\"`: the first `{info.DisplayName}` there";
                case LevelValueKind.Asset:
                    return $"the name of a {anchors.LinkTo(assetsAnchor, "shared")} `{info.DisplayName}`";
                case LevelValueKind.Array:
                case LevelValueKind.List:
                    return "an array, each " + WrittenAs(info.ElementType!);
                case LevelValueKind.Record:
                case LevelValueKind.RecordStruct:
                    return "an object of the fields of " + anchors.Link("record", info.DisplayName, "`" + info.DisplayName + "`");
                case LevelValueKind.Nullable:
                    return WrittenAs(info.ElementType!) + ", or `null`";
                default:
                    // Not reached for fields, because SettableMembers drops unsupported types,
                    // including those inside arrays, lists and nullables. A new LevelValueKind
                    // needs a case above or it ends up here.
                    return "cannot be written";
            }
        }
    }

    /// <summary>Heading anchors as Markdown hosts make them: lower case, spaces to hyphens, other
    /// punctuation dropped, and "-1", "-2" after repeats in page order.</summary>
    sealed class Anchors
    {
        /// <summary>
        /// For each anchor given out, the number that its next repeat gets.
        /// </summary>
        readonly Dictionary<string, int> used = new(StringComparer.Ordinal);
        /// <summary>
        /// Keyed by kind as well as heading, so a template and a component that are both named
        /// "Crate" keep separate links.
        /// </summary>
        readonly Dictionary<(string Kind, string Name), string> byName = new();

        public string Add(string kind, string heading)
        {
            var slug = new StringBuilder();
            foreach (char c in heading.ToLowerInvariant())
            {
                if (char.IsLetterOrDigit(c) || c is '-' or '_') slug.Append(c);
                else if (c == ' ') slug.Append('-');
            }
            string anchor = slug.ToString();
            if (used.TryGetValue(anchor, out int n))
            {
                // The first "Crate" gives "crate" and stores 1; the second gives "crate-1" and
                // stores 2; the third gives "crate-2".
                used[anchor] = n + 1;
                anchor = anchor + "-" + n.ToString(CultureInfo.InvariantCulture);
            }
            // A numbered anchor is entered too, so a later heading "Crate-1" becomes "crate-1-1".
            // After a plain repeat the base entry keeps its raised count.
            used.TryAdd(anchor, 1);
            // When a kind repeats a heading, links go to the first one.
            byName.TryAdd((kind, heading), anchor);
            return anchor;
        }

        /// <summary>A link to the heading of that kind and name; plain text when it has none.</summary>
        public string Link(string kind, string name, string text) =>
            byName.TryGetValue((kind, name), out var anchor) ? LinkTo(anchor, text) : text;

        public string LinkTo(string anchor, string text) => $"[{text}](#{anchor})";
    }
}
