namespace BerryBrute.Game.Content;

/// <summary>
/// How big and how hard generated town n is: its blocks, buildings and people, and how quickly
/// they shoot and how much a house takes. Every count rises with n (or stays) until its cap, reached by town
/// <see cref="FullSizeNumber"/>; past that, towns differ only by their seed.
/// </summary>
public readonly record struct TownSize(
    int Number,
    int Columns,
    int Rows,
    int Buildings,
    int Parks,
    int LonePeople,
    int WaitingPeople,
    int Groups,
    int RoofShooters,
    float Cooldown,
    float RoofCooldown,
    float LeaderHealth,
    float SpawnTime,
    float HealthShare)
{
    /// <summary>The most buildings a generated town has (bridge pieces not counted).</summary>
    public const int MaxBuildings = 48;

    /// <summary>The first town at full size.</summary>
    public const int FullSizeNumber = 20;

    // Grids in order of size, columns × rows of blocks; the largest fits the 160-unit ground.
    static readonly (int Columns, int Rows)[] Grids = [(2, 2), (3, 2), (3, 3), (4, 3), (4, 4), (5, 4), (5, 5)];

    /// <summary>At most this many buildings stand in a block (one in each corner).</summary>
    public const int PerBlock = 4;

    public static TownSize Of(int number)
    {
        int n = Math.Max(1, number);
        int buildings = Math.Min(10 + 2 * n, MaxBuildings);
        // 0 for the first towns, 1 from FullSizeNumber on.
        float hard = Math.Clamp((n - 4) / (float)(FullSizeNumber - 4), 0f, 1f);
        int columns = 0, rows = 0, parks = 0;
        foreach (var (c, r) in Grids)
        {
            columns = c;
            rows = r;
            parks = Math.Max(1, c * r / 6);
            // Room to spare: about three buildings a block leaves corners for yards and bushes.
            if ((c * r - parks) * 3 >= buildings) break;
        }
        return new TownSize(
            Number: n,
            Columns: columns,
            Rows: rows,
            Buildings: buildings,
            Parks: parks,
            LonePeople: Math.Min(2 + n / 3, 12),
            WaitingPeople: Math.Min(1 + n / 4, 6),
            Groups: Math.Min(1 + n / 5, 5),
            RoofShooters: Math.Min(1 + n / 3, 9),
            Cooldown: 1.4f - 0.5f * hard,
            RoofCooldown: 1.8f - 0.6f * hard,
            LeaderHealth: 80f + 40f * hard,
            SpawnTime: 25f - 10f * hard,
            // A bigger town's houses give way sooner, so one creature can bring down all of them
            // in the same few minutes: (22 / buildings)², never below a quarter.
            HealthShare: buildings <= 22 ? 1f : Math.Max(0.25f, (22f / buildings) * (22f / buildings)));
    }
}
