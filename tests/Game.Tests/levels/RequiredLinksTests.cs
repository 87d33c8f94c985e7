namespace BerryBrute.Game.Tests.Levels;

using BerryBrute.Engine;
using BerryBrute.Engine.Levels;
using BerryBrute.Game.Content;

/// <summary>
/// A level that leaves out a link or a manager the game cannot play without is refused at load,
/// naming the file, the object and the field (or the manager), instead of loading and then failing
/// every frame. Links a component finds by itself in OnValidate (the creature's own parts) are
/// checked after it has looked.
/// </summary>
public sealed class RequiredLinksTests
{
    const string File = "levels/01-first-town.json";

    static readonly string firstTown = System.IO.File.ReadAllText(Path.Combine(RepositoryFolder.Levels, "01-first-town.json"));

    const string Creature = "{\"id\": \"player\", \"template\": \"Creature\", \"name\": \"Creature\", \"position\": [0, 0, -20]";
    const string BuildingManager = "{\"id\": \"buildings\", \"name\": \"Building Manager\", \"components\": {\"BuildingManager\": {\"elementMaterial\": \"Rubble\", \"endColor\": [0.34, 0.3, 0.28, 1]}}},";

    static string WithCreature(string components) => Creature + ", \"components\": {" + components + "}";

    public static TheoryData<string, string, string> Broken => new()
    {
        { BuildingManager, "", "component 'Building': the level has no BuildingManager" },
        { Creature, WithCreature("\"PlayerGrowth\": {\"settings\": null}"), "object 'player', field 'PlayerGrowth.settings': missing; the component cannot work without it" },
        { Creature, WithCreature("\"Player\": {\"head\": null}"), "object 'player', field 'Player.head': missing; the component cannot work without it" },
        { "\"VirtualJoystick\": {\"player\": \"@player\"}", "\"VirtualJoystick\": {\"player\": null}", "field 'VirtualJoystick.player': missing; the component cannot work without it" },
        { "\"GameplayManager\": {\"player\": \"@player\"}", "\"GameplayManager\": {}", "object 'gameplay', field 'GameplayManager.player': missing; the component cannot work without it" },
        // Found by the level fuzz: a list the code walks, written null, failed at the first punch.
        { "\"mimicTargets\": [\"@person6\", \"@person7\"]", "\"mimicTargets\": null", "object 'person5', field 'PeopleAgent.mimicTargets': expected an array, got null; the field always holds one" },
        // Found by the level fuzz: a person without its template has behaviours but no body to drive.
        { "{\"id\": \"person5\", \"template\": \"Person Yellow\", ", "{\"id\": \"person5\", ", "object 'person5', field 'PeopleAgentAim.agent': missing; the component cannot work without it" },
        { "\"poolTemplate\": \"$Bullet\", ", "", "object 'people', component 'PeopleAgentSpawner': OnValidate failed: field 'bulletPool.poolTemplate' is missing; the level has people, who shoot bullets" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void AMissingLinkIsALoadError(string from, string to, string message)
    {
        Assert.Contains(from, firstTown);
        string text = firstTown.Replace(from, to, StringComparison.Ordinal);
        var e = Assert.Throws<SceneLoadException>(() => new LevelLoader(GameContent.CreateRegistry()).Load(text, File));
        Assert.StartsWith(File + ": ", e.Message);
        Assert.EndsWith(message, e.Message);
    }
}
