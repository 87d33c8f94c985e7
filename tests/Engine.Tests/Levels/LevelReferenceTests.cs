/*
 * Checks the Markdown page that LevelReference.WriteMarkdown produces from a registry. The types
 * at the top are its subject: Dial has fields that a level can set and fields it cannot, and the
 * Dashboard template has children that a path can reach and children it cannot. Page builds a new
 * registry and renders it to a string, and the tests compare pieces of that string, down to blank
 * lines and table order. Changing a fixture type or the template therefore means changing the
 * expected tables too.
 */
using BerryBrute.Engine.Levels;

namespace BerryBrute.Engine.Tests.Levels;

public enum DialMode { Off, On }

[Serializable]
public sealed class DialSetting
{
    public int steps;
}

public sealed class Dashboard : Behaviour;

/// <summary>
/// The attribute is what produces the "Needs in its level" line on the page.
/// </summary>
[RequiresInScene(typeof(Dashboard))]
public sealed class Dial : Behaviour
{
    /// <summary>
    /// The page lists the fields in the order declared here, with the inherited Enabled last, so
    /// moving a field changes the expected table.
    /// </summary>
    public float turn;
    /// <summary>
    /// Public, but readonly, so a level cannot set it and the page leaves it out.
    /// </summary>
    public readonly int fixedCount = 1;
    /// <summary>
    /// A delegate has no written form in a level, so this one is left out as well.
    /// </summary>
    public Action? callback;
    public DialMode mode;
    public DialSetting setting = new();
    public List<Transform> marks = new();
    public Fixtures.Material? paint;
}

/// <summary>The Markdown reference of a registry: hierarchies by the paths a level file can
/// address, the fields it can set, records, assets, and anchors that resolve.</summary>
public class LevelReferenceTests
{
    static TemplateRegistry Registry()
    {
        var r = new TemplateRegistry();
        r.RegisterComponentType(typeof(Dashboard));
        r.RegisterComponentType(typeof(Dial));
        // Named like a component, so two headings share an anchor.
        r.Register("Dashboard", () =>
        {
            // Layer 4 differs from the 0 of the children, which shows that the layer column is
            // read from each object.
            var root = new SceneObject("Dashboard") { Layer = 4 };
            root.AddComponent<Dashboard>();
            var face = new SceneObject("Face");
            face.AddComponent<Dial>();
            face.Transform.SetParent(root.Transform);
            var needle = new SceneObject("Needle");
            needle.SetActive(false);
            needle.Transform.SetParent(face.Transform);
            // A path lookup stops at the first "Face", so this second one cannot be reached, and
            // neither can the Tip below it.
            var twin = new SceneObject("Face");
            twin.Transform.SetParent(root.Transform);
            new SceneObject("Tip").Transform.SetParent(twin.Transform);
            // The slash separates the steps of a path, so a name that contains one cannot be
            // written as a step.
            new SceneObject("A/B").Transform.SetParent(root.Transform);
            return root;
        });
        r.RegisterAsset("Brass", new Fixtures.Material("Brass"));
        return r;
    }

    /// <summary>
    /// Renders a fresh registry on each call. The line ending is set to "\n" so that the expected
    /// texts match on every platform.
    /// </summary>
    static string Page()
    {
        var w = new StringWriter { NewLine = "\n" };
        LevelReference.WriteMarkdown(Registry(), w, "Reference", "Made by a test.");
        return w.ToString();
    }

    [Fact]
    public void ATemplateIsListedByTheChildPathsALevelCanAddress()
    {
        string page = Page();
        Assert.StartsWith("# Reference\n\nMade by a test.\n\n## Templates\n", page);
        // The template's heading comes first on the page and takes the anchor "dashboard", so the
        // component of the same name is linked as "dashboard-1". The blank line at the end proves
        // that no further row follows, and ReplaceLineEndings guards against a source file saved
        // with other line breaks.
        Assert.Contains("""
            ### Dashboard

            | path | layer | components |
            |---|---|---|
            | (root) `Dashboard` | 4 | [Dashboard](#dashboard-1) |
            | `Face` | 0 | [Dial](#dial) |
            | `Face/Needle` (inactive) | 0 |  |
            | `Face` (not addressable: an earlier sibling has its name) | 0 |  |
            | `Face/Tip` (not addressable: below one that is not) | 0 |  |
            | `A/B` (not addressable: '/' in its name) | 0 |  |

            """.ReplaceLineEndings("\n"), page);
    }

    [Fact]
    public void AComponentListsWhatALevelCanSetAndWhatItNeeds()
    {
        string page = Page();
        // The blank line that closes the text makes the table complete: an extra row for a field
        // would break the match.
        Assert.Contains("""
            ### Dial

            Needs in its level: [Dashboard](#dashboard-1).

            | field | type | written as |
            |---|---|---|
            | `turn` | `float` | a number |
            | `mode` | `DialMode` | one of `Off`, `On`, or its number |
            | `setting` | `DialSetting` | an object of the fields of [`DialSetting`](#dialsetting) |
            | `marks` | `List<Transform>` | an array, each `"@id/Path"` or `"$Template/Path"` |
            | `paint` | `Material` | the name of a [shared](#shared-assets) `Material` |
            | `Enabled` | `bool` | `true` or `false` |

            """.ReplaceLineEndings("\n"), page);
        // Read-only and unwritable fields are left out.
        Assert.DoesNotContain("fixedCount", page);
        Assert.DoesNotContain("callback", page);
        // Dashboard declares no fields and needs nothing, so its table follows the heading
        // directly and begins with Enabled. The column names tell this section from the template
        // of the same name.
        Assert.Contains("### Dashboard\n\n| field | type | written as |\n|---|---|---|\n| `Enabled` |", page);
    }

    [Fact]
    public void RecordsAndAssetsFollowTheComponents()
    {
        string page = Page();
        // The line breaks on both sides match the heading line itself and not a mention within
        // other text.
        int components = page.IndexOf("\n## Component types\n", StringComparison.Ordinal);
        int records = page.IndexOf("\n## Records\n", StringComparison.Ordinal);
        int assets = page.IndexOf("\n## Shared assets\n", StringComparison.Ordinal);
        // IndexOf gives -1 for a missing heading, and the chain from 0 upwards fails for that as
        // well as for a wrong order.
        Assert.True(0 < components && components < records && records < assets);
        Assert.Contains("### `DialSetting`\n\n| field | type | written as |\n|---|---|---|\n| `steps` | `int` | a whole number |\n", page[records..assets]);
        Assert.Contains("| `Brass` | `Material` |\n", page[assets..]);
    }

    [Fact]
    public void EveryLinkPointsAtAHeadingAndTheTextIsTheSameEachTime()
    {
        string page = Page();
        // The second page comes from a registry built anew, so an order that varied between runs
        // would show here.
        Assert.Equal(page, Page());
        // Anchors the way Markdown hosts make them: repeats get -1, -2 in page order.
        var anchors = new HashSet<string>();
        var seen = new Dictionary<string, int>();
        foreach (var line in page.Split('\n'))
        {
            if (!line.StartsWith('#')) continue;
            // For example "### `DialSetting`" loses its marks and backticks and becomes
            // "dialsetting"; spaces turn into hyphens.
            string slug = new string(line.TrimStart('#').Trim().ToLowerInvariant()
                .Where(c => char.IsLetterOrDigit(c) || c is '-' or '_' or ' ').ToArray()).Replace(' ', '-');
            int n = seen.GetValueOrDefault(slug);
            seen[slug] = n + 1;
            // The first "dashboard" keeps the plain slug and the second becomes "dashboard-1".
            anchors.Add(n == 0 ? slug : $"{slug}-{n}");
        }
        var links = System.Text.RegularExpressions.Regex.Matches(page, @"\]\(#([^)]+)\)");
        // Without a match the loop below would check nothing and still pass.
        Assert.NotEmpty(links);
        foreach (System.Text.RegularExpressions.Match link in links)
            Assert.True(anchors.Contains(link.Groups[1].Value), $"no heading has the anchor #{link.Groups[1].Value}");
    }
}
