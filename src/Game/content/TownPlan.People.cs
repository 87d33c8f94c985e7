namespace BerryBrute.Game.Content;

using System.Numerics;
using System.Text.Json.Nodes;

sealed partial class TownPlan
{
    static readonly string[] Outfits = [PeopleTemplates.Person, PeopleTemplates.PersonBlue, PeopleTemplates.PersonYellow];

    // Nobody stands this close to where the creature starts: the first seconds are its own.
    const float ClearOfSpawn = 18f;

    void People()
    {
        for (int i = 0; i < size.LonePeople; i++)
            Person(StreetPoint(ClearOfSpawn), Outfits[rng.Range(0, Outfits.Length)], Aim(22f, waits: false), null);
        // The waiting ones stand farther in: they come out as the creature passes.
        for (int i = 0; i < size.WaitingPeople; i++)
            Person(StreetPoint(ClearOfSpawn + 12f), Outfits[rng.Range(0, Outfits.Length)], Aim(rng.Range(12, 15), waits: true), null);
        // Two followers, then three, by turns: a larger town never has fewer people.
        for (int g = 0; g < size.Groups; g++) Group(2 + g % 2);
        RoofShooters();
    }

    JsonObject Aim(float distance, bool waits)
    {
        var aim = new JsonObject { ["target"] = "@player", ["distanceRequest"] = distance };
        if (waits) aim["isDistanceRequest"] = true;
        return aim;
    }

    string Person(Vector2 at, string outfit, JsonObject aim, JsonObject? agent, string? name = null)
    {
        string id = NewId("person");
        var components = new JsonObject();
        if (agent is not null) components["PeopleAgent"] = agent;
        components["PeopleAgentAim"] = aim;
        components["PeopleAgentAttack"] = new JsonObject { ["cooldown"] = Math.Round(size.Cooldown, 2) };
        Add(outfit, name ?? "Person " + id[6..], new Vector3(at.X, 0, at.Y), 180, id: id, components: components);
        agents.Add(id);
        people.Add(at);
        return id;
    }

    // A leader in yellow with followers in blue a step behind, one health for them all.
    void Group(int followers)
    {
        var at = StreetPoint(ClearOfSpawn + 6f);
        bool waits = rng.Value < 0.4f;
        float distance = waits ? 14f : 22f;
        // Ids of the followers are known before they are added: the next ones in line.
        var followerIds = new List<string>(followers);
        for (int f = 0; f < followers; f++) followerIds.Add("person" + Text(nextId + 1 + f));
        float health = MathF.Round(size.LeaderHealth);
        string leader = Person(at, PeopleTemplates.PersonYellow, Aim(distance, waits),
            new JsonObject { ["mimicTargets"] = Refs(followerIds), ["currentHealth"] = health, ["maxHealth"] = health }, $"Person {Text(nextId)} (leads)");
        for (int f = 0; f < followers; f++)
        {
            // Side by side behind the leader: left, right, then straight behind.
            var offset = f switch { 0 => new Vector2(-1.4f, 1f), 1 => new Vector2(1.4f, 1f), _ => new Vector2(0f, 2f) };
            Person(at + offset, PeopleTemplates.PersonBlue, Aim(distance, waits), new JsonObject { ["mimicSource"] = "@" + leader },
                $"Person {Text(nextId)} (follows {leader[6..]})");
        }
    }

    void RoofShooters()
    {
        // Lower roofs first in line: a shooter on a tower is a rare sight.
        var candidates = new List<int>();
        for (int i = 0; i < buildings.Count; i++)
            if (buildings[i].Kind.Floors <= 4 || rng.Value < 0.3f) candidates.Add(i);
        for (int s = 0; s < size.RoofShooters && candidates.Count > 0; s++)
        {
            int pick = rng.Range(0, candidates.Count);
            var building = buildings[candidates[pick]];
            candidates[pick] = candidates[^1];
            candidates.RemoveAt(candidates.Count - 1);
            // Not on the first buildings the creature meets.
            var middle = new Vector2((building.Footprint.MinX + building.Footprint.MaxX) * 0.5f, (building.Footprint.MinZ + building.Footprint.MaxZ) * 0.5f);
            if (Vector2.Distance(middle, new Vector2(Spawn.X, Spawn.Z)) < ClearOfSpawn) { s--; continue; }
            string id = NewId("roof");
            Add(PeopleTemplates.RoofShooter, "Roof Shooter " + id[4..], new Vector3(0, building.Kind.Height, 0), 180, id: id, parent: building.Id,
                components: new JsonObject { ["PeopleRoofAttack"] = new JsonObject { ["target"] = "@player", ["cooldown"] = Math.Round(size.RoofCooldown, 2) } });
            BuildingFields(building.Obj)["roofPeoples"] = Refs([id]);
            agents.Add(id);
        }
    }

    // Berries on some roofs without a shooter: thrown to the creature when the building falls.
    void RoofBushes()
    {
        int wanted = Math.Min(2 + size.Number / 3, 8);
        for (int tries = 0; tries < 4 * wanted && wanted > 0; tries++)
        {
            var building = buildings[rng.Range(0, buildings.Count)];
            // One thing on a roof: a shooter or a bush.
            if (building.Obj["components"]?["Building"] is JsonObject taken
                && (taken.ContainsKey("roofPeoples") || taken.ContainsKey("connectedBerryBush"))) continue;
            var f = building.Footprint;
            string id = NewId("roofBush");
            Add(FoodTemplates.BerryBushName, "Roof Berry Bush " + id[8..],
                new Vector3((f.MinX + f.MaxX) * 0.5f, building.Kind.Height, (f.MinZ + f.MaxZ) * 0.5f), id: id);
            BuildingFields(building.Obj)["connectedBerryBush"] = "@" + id;
            wanted--;
        }
    }

    /// <summary>A point on the asphalt of some street, at least <paramref name="clear"/> units
    /// from the creature's start and 3 from everyone placed so far.</summary>
    Vector2 StreetPoint(float clear)
    {
        var spawn = new Vector2(Spawn.X, Spawn.Z);
        Vector2 at = default;
        for (int tries = 0; tries < 100; tries++)
        {
            float across = rng.Range(-2.2f, 2.2f);
            if (rng.Value < 0.5f)
            {
                // Along an avenue (a street line of constant X).
                int i = rng.Range(0, size.Columns + 1);
                at = new Vector2(WestLine + i * Pitch + across, rng.Range(SouthLine, -SouthLine));
            }
            else
            {
                int j = rng.Range(0, size.Rows + 1);
                at = new Vector2(rng.Range(WestLine, -WestLine), SouthLine + j * Pitch + across);
            }
            if (Vector2.Distance(at, spawn) < clear) continue;
            bool crowded = false;
            foreach (var p in people)
                if (Vector2.DistanceSquared(p, at) < 9f) { crowded = true; break; }
            if (!crowded) break;
        }
        return at;
    }

    void Spawner()
    {
        var people = objects.Find(o => (string?)o["id"] == "people")!;
        people["components"] = new JsonObject
        {
            ["PeopleAgentSpawner"] = new JsonObject
            {
                ["bulletPool"] = new JsonObject { ["poolName"] = "Bullet", ["poolTemplate"] = "$Bullet", ["defaultCapacity"] = 40, ["maxCapacity"] = 200, ["parent"] = "@people" },
                ["ragdollPool"] = new JsonObject { ["poolName"] = "Ragdoll", ["poolTemplate"] = "$Ragdoll", ["defaultCapacity"] = 8, ["maxCapacity"] = 40, ["parent"] = "@people" },
                ["agents"] = Refs(agents),
                ["spawnTime"] = MathF.Round(size.SpawnTime),
            },
        };
    }
}
