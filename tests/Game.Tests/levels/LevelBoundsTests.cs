/*
 * Edits the text of the first shipped level in memory, loads it through the real registry, and
 * checks the result. Each row of TooLarge puts one value past its bound, and the theory compares
 * the whole message, so a changed wording or range in the loader fails here. A second theory loads
 * values lying exactly on the bounds. The last test goes through LoadFile, since it is about the
 * file itself and not its text.
 */
namespace BerryBrute.Game.Tests.Levels;

using BerryBrute.Engine;
using BerryBrute.Engine.Levels;
using BerryBrute.Game.Content;

/// <summary>
/// Counts and sizes that something allocates by have bounds in level files: a pool asked for two
/// thousand million bullets, a particle buffer of a thousand million or an array of a hundred
/// thousand references is refused at load with one message naming the file, the object, the
/// field and the bound, before anything is allocated by it.
/// </summary>
public sealed class LevelBoundsTests
{
    /// <summary>
    /// Only a label handed to the loader: Load parses the text it is given, and this name comes
    /// back as the prefix of the error message.
    /// </summary>
    const string File = "levels/01-first-town.json";

    /// <summary>
    /// Spelled out as System.IO.File because the constant File above hides the class of that name.
    /// </summary>
    static readonly string firstTown = System.IO.File.ReadAllText(Path.Combine(RepositoryFolder.Levels, "01-first-town.json"));

    static IReadOnlyList<SceneObject> Load(string text) => new LevelLoader(GameContent.CreateRegistry()).Load(text, File);

    /// <summary>
    /// Replace does nothing when its target is missing, so the assert comes first: an edited level
    /// file then fails here, not later as a puzzling missing error. Replace also changes each
    /// occurrence, so the target has to be specific.
    /// </summary>
    static string Changed(string from, string to)
    {
        Assert.Contains(from, firstTown);
        return firstTown.Replace(from, to, StringComparison.Ordinal);
    }

    /// <summary>
    /// Anchors for insertion: a row repeats the anchor and appends to it, so the rest of the level
    /// stays as shipped.
    /// </summary>
    const string Spawner = "\"PeopleAgentSpawner\": {";
    const string Ground = "{\"id\": \"ground\", \"template\": \"Ground\"}";

    /// <summary>
    /// Text to find, its replacement, and the expected message without the file prefix, which the
    /// test adds.
    /// </summary>
    public static TheoryData<string, string, string> TooLarge => new()
    {
        { "\"defaultCapacity\": 40", "\"defaultCapacity\": 2000000000",
          "object 'people', field 'PeopleAgentSpawner.bulletPool.defaultCapacity': 2000000000 is out of range for this field (0 to 1000)" },
        { "\"defaultCapacity\": 8", "\"defaultCapacity\": -5",
          "object 'people', field 'PeopleAgentSpawner.ragdollPool.defaultCapacity': -5 is out of range for this field (0 to 1000)" },
        { "\"maxCapacity\": 200", "\"maxCapacity\": 1000000",
          "object 'people', field 'PeopleAgentSpawner.bulletPool.maxCapacity': 1000000 is out of range for this field (0 to 10000)" },
        { Ground, Ground + ", {\"id\": \"sparks\", \"components\": {\"ParticleSystem\": {\"maxParticles\": 1000000000}}}",
          "object 'sparks', field 'ParticleSystem.maxParticles': 1000000000 is out of range for this field (0 to 100000)" },
        { Ground, Ground + ", {\"id\": \"sparks\", \"components\": {\"ParticleSystem\": {\"rateOverTime\": 1e30}}}",
          "object 'sparks', field 'ParticleSystem.rateOverTime': 1e30 is out of range for this field (0 to 100000)" },
        { Ground, Ground + ", {\"id\": \"tail\", \"components\": {\"TrailRenderer\": {\"maxPoints\": 50000000}}}",
          "object 'tail', field 'TrailRenderer.maxPoints': 50000000 is out of range for this field (0 to 10000)" },
        { Ground, Ground + ", {\"id\": \"pieces\", \"components\": {\"FracturedObject\": {\"fragmentLayer\": 40}}}",
          "object 'pieces', field 'FracturedObject.fragmentLayer': 40 is out of range for this field (0 to 31)" },
        { Spawner, Spawner + "\"agents\": [" + string.Join(", ", Enumerable.Repeat("\"@person1\"", 20_000)) + "], ",
          "object 'people', field 'PeopleAgentSpawner.agents': 20000 values; an array of a level file holds at most 10000" },
    };

    [Theory]
    [MemberData(nameof(TooLarge))]
    public void ACountPastItsBoundIsALoadErrorNamingFileObjectFieldAndBound(string from, string to, string message)
    {
        string text = Changed(from, to);
        // Leave out the shipped "agents" after a replaced one, so only the bound can fail the load.
        if (from == Spawner) text = text.Replace(", \"agents\": [\"@person1\", \"@person2\", \"@person3\", \"@person4\", \"@person5\", \"@person6\", \"@person7\", \"@roof8\"]", "", StringComparison.Ordinal);
        // Assert.Throws wants exactly this exception type; an overflow or out-of-memory error from
        // an allocation would fail the test.
        var e = Assert.Throws<SceneLoadException>(() => Load(text));
        Assert.Equal($"{File}: {message}", e.Message);
    }

    /// <summary>
    /// The ranges include both ends, so 0 and 1000 load while -5 is refused in the rows above.
    /// </summary>
    [Theory]
    [InlineData("\"defaultCapacity\": 40", "\"defaultCapacity\": 1000")]
    [InlineData("\"defaultCapacity\": 8", "\"defaultCapacity\": 0")]
    [InlineData("\"maxCapacity\": 200", "\"maxCapacity\": 10000")]
    public void TheBoundsThemselvesLoad(string from, string to) => Assert.NotEmpty(Load(Changed(from, to)));

    [Fact]
    public void ALevelFileThatIsADeviceIsRefusedUnread()
    {
        // The device path exists on Linux; elsewhere the test passes without checking anything.
        // Reading /dev/zero never reaches an end, so the refusal has to come before the read.
        if (!OperatingSystem.IsLinux()) return;
        var e = Assert.Throws<SceneLoadException>(() => new LevelLoader(GameContent.CreateRegistry()).LoadFile("/dev/zero", File));
        Assert.Equal($"{File}: cannot be read: it is a character device; a level is a plain file", e.Message);
    }
}
