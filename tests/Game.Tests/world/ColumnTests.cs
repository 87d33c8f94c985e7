/*
 * Tests Building.Column, which groups bodies into one-unit ground cells and answers which group is
 * nearest, in reach, too small or due to fall. Bodies enter through Add under the key of their
 * cell. Sort merges small groups into neighbours, the lookup methods pick a key, and DidFall
 * removes that key's group and hands over its bodies. Order matters throughout: groups keep the
 * order they were created in, and that order settles ties.
 */
namespace BerryBrute.Game.Tests.Town;

using System.Numerics;
using BerryBrute.Engine;
using BerryBrute.Engine.Physics;
using BerryBrute.Game.Town;

public class ColumnTests
{
    readonly World world = new(new WorldOptions { EchoErrors = false });

    /// <summary>
    /// Creates a body at a world position; the height has a default because the column key ignores
    /// it.
    /// </summary>
    RigidBody Body(float x, float z, float y = 0.5f)
    {
        var obj = world.CreateObject("Brick");
        obj.Transform.Position = new Vector3(x, y, z);
        return obj.AddComponent<RigidBody>();
    }

    /// <summary>A column with <paramref name="count"/> bodies in the cell whose corner is (x, z).</summary>
    List<RigidBody> Fill(Building.Column column, int x, int z, int count)
    {
        var bodies = new List<RigidBody>();
        for (int i = 0; i < count; i++)
        {
            // The half unit puts the body in the middle of its cell, so rounding down gives (x, z)
            // for negative corners as well: -2 + 0.5 = -1.5, which rounds down to -2. The index
            // serves as height, so the bodies form a stack.
            var body = Body(x + 0.5f, z + 0.5f, i);
            column.Add(body);
            bodies.Add(body);
        }
        return bodies;
    }

    /// <summary>
    /// Rounding goes down, not towards zero: -0.2 belongs to cell -1, where a plain cast to int
    /// would give 0 and make the cells around zero twice as wide. Whole numbers such as -2 stay as
    /// they are.
    /// </summary>
    [Theory]
    [InlineData(-0.2f, 3.7f, -1f, 3f)]
    [InlineData(0.99f, -0.01f, 0f, -1f)]
    [InlineData(-0f, 0f, 0f, 0f)]
    [InlineData(2f, -2f, 2f, -2f)]
    [InlineData(-3.5f, -0.5f, -4f, -1f)]
    public void KeysAreTheLowerCornerOfTheCellRoundedDown(float x, float z, float keyX, float keyZ)
    {
        var column = new Building.Column();
        var body = Body(x, z, y: 7f);
        column.Add(body);
        // Same x and z at another height, so both bodies must share one key.
        column.Add(Body(x, z, y: 0f));

        Assert.Equal(new Vector2(keyX, keyZ), Assert.Single(column.ColumnsPoints()));
        Assert.Equal(2, column.columns[new Vector2(keyX, keyZ)].Count);
        Assert.Equal(new Vector2(keyX, keyZ), column.GetFinalPosition(body));
    }

    /// <summary>
    /// The first column has 3 bodies, within the limit of 5, and joins the second, which grows to 7
    /// and is then too large to merge. Judged by its old size of 4, the second would have moved on
    /// into the third.
    /// </summary>
    [Fact]
    public void SmallColumnsMergeIntoTheirNearestNeighbourJudgedByTheirGrownSize()
    {
        var column = new Building.Column();
        var a = Fill(column, 0, 0, 3);
        var b = Fill(column, 1, 0, 4);
        Fill(column, 2, 0, 12);

        column.Sort();

        Assert.Equal([new Vector2(1, 0), new Vector2(2, 0)], column.ColumnsPoints());
        // B keeps its own bodies first, then A's in their order.
        Assert.Equal([.. b, .. a], column.columns[new Vector2(1, 0)]);
        Assert.Equal(12, column.columns[new Vector2(2, 0)].Count);

        // Sorting again must change nothing, as every remaining column is above the limit.
        column.Sort();
        Assert.Equal(2, column.Count);
    }

    /// <summary>
    /// The default limit is inclusive: five elements merge and make 25 with the large column, six
    /// stay on their own.
    /// </summary>
    [Theory]
    [InlineData(5, true)]
    [InlineData(6, false)]
    public void AColumnAtTheElementLimitIsMergedOneAboveIsNot(int elements, bool merged)
    {
        var column = new Building.Column();
        Fill(column, 0, 0, 20);
        Fill(column, 3, 0, elements);

        column.Sort();

        Assert.Equal(merged ? 1 : 2, column.Count);
        Assert.Equal(merged ? 20 + elements : 20, column.columns[Vector2.Zero].Count);
    }

    [Fact]
    public void ALoneSmallColumnHasNowhereToGoAndStays()
    {
        var column = new Building.Column();
        Fill(column, 4, 4, 2);

        column.Sort();

        Assert.Equal([new Vector2(4, 4)], column.ColumnsPoints());
    }

    /// <summary>
    /// The test is distance to the key &lt;= radius + 1, and equality counts. With radius 0.5 the
    /// reach is 1.5, so a player 1.5 away is in reach and one 2 away is not.
    /// </summary>
    [Theory]
    // Straight in front of the key (0, 0) with reach 3: in reach up to 4 units.
    [InlineData(-4f, 0f, 3f, true)]
    [InlineData(-4.01f, 0f, 3f, false)]
    [InlineData(0f, 2f, 0.5f, false)]
    [InlineData(0f, 1.5f, 0.5f, true)]
    // 3.9 from the cell's centre but 4.43 from its corner: out of reach.
    [InlineData(4.4f, 0.5f, 3f, false)]
    public void ReachIsMeasuredToTheKeyPlusOne(float px, float pz, float radius, bool inReach)
    {
        var column = new Building.Column();
        Fill(column, 0, 0, 6);

        Assert.Equal(inReach, column.CheckColumn(new Vector2(px, pz), radius, out var key));
        Assert.Equal(Vector2.Zero, key);
    }

    [Fact]
    public void TheNearestColumnWinsAndTheFirstCreatedAmongEquals()
    {
        var column = new Building.Column();
        Fill(column, 2, 0, 1);
        Fill(column, -2, 0, 1);
        Fill(column, 5, 0, 1);

        // Both (2, 0) and (-2, 0) are 2 units away, and (2, 0) was added first.
        Assert.Equal(new Vector2(2, 0), column.ClosestPoint(new Vector2(0, 0)));
        // The overload for a world position measures on x and z; the height of 9 does not affect
        // the answer.
        Assert.Equal(new Vector2(-2, 0), column.ClosestPoint(new Vector3(-1.1f, 9f, 0f)));
        Assert.Equal(new Vector2(5, 0), column.ClosestPoint(new Vector2(9, 0)));
        // With no columns the answer is the zero vector, which is also a possible key, so the
        // result alone cannot tell the two apart.
        Assert.Equal(Vector2.Zero, new Building.Column().ClosestPoint(new Vector2(9, 9)));
    }

    /// <summary>A ring of walls from (0, 0) to (3, 2): from beyond the high-X wall the nearest
    /// column there is out of a short reach, and the nearest on the low sides is given instead;
    /// once the low-X wall is gone, the next keys in count as the low side.</summary>
    [Fact]
    public void TheNearestColumnOnTheLowSidesIsTheOneOpenToTheOutside()
    {
        var column = new Building.Column();
        for (int x = 0; x <= 3; x++)
            for (int z = 0; z <= 2; z++)
                if (x == 0 || x == 3 || z == 0 || z == 2) Fill(column, x, z, 1);

        var beyondHighX = new Vector2(4.3f, 1.5f);
        // Keys (3, 1) and (3, 2) are equally far, about 1.39, and the inner loop over z created
        // (3, 1) first.
        Assert.Equal(new Vector2(3, 1), column.ClosestPoint(beyondHighX));
        // From the same place the low sides offer (3, 0), on the low-Z wall, at about 1.98. The
        // nearer (3, 1) and (3, 2) belong to the high-X wall and are passed over.
        Assert.Equal(new Vector2(3, 0), column.ClosestLowEdgePoint(beyondHighX));
        Assert.Equal(new Vector2(0, 1), column.ClosestLowEdgePoint(new Vector2(-0.3f, 1.4f)));

        for (int z = 0; z <= 2; z++) Assert.True(column.DidFall(new Vector2(0, z), out _));
        // With the x = 0 wall fallen, (1, 2) is the nearest key now counted as low side, about
        // 1.36 away.
        Assert.Equal(new Vector2(1, 2), column.ClosestLowEdgePoint(new Vector2(-0.3f, 2.4f)));
        Assert.Equal(Vector2.Zero, new Building.Column().ClosestLowEdgePoint(new Vector2(9, 9)));
    }

    /// <summary>
    /// With requestColumns at 2, three columns are enough, two still are, and one is not, so the
    /// comparison is inclusive.
    /// </summary>
    [Fact]
    public void AFallenColumnIsGivenOutOnceAndTheRestStaysInOrder()
    {
        var column = new Building.Column { requestColumns = 2 };
        var first = Fill(column, 0, 0, 2);
        var second = Fill(column, 1, 0, 3);
        var third = Fill(column, 2, 0, 1);
        Assert.True(column.ContainsRequestColumns());

        Assert.True(column.DidFall(new Vector2(1, 0), out var fallen));
        Assert.Equal(second, fallen);
        // A second request for the same key returns false with an empty list, not null, so a
        // caller may loop over the result without checking.
        Assert.False(column.DidFall(new Vector2(1, 0), out var none));
        Assert.Empty(none);
        Assert.True(column.ContainsRequestColumns());

        // A body destroyed elsewhere stays out of GetAllColumn, while the other body of its column
        // is still returned.
        world.DestroyImmediate(first[1].SceneObject);
        Assert.Equal([first[0], .. third], column.GetAllColumn());

        Assert.True(column.DidFall(Vector2.Zero, out _));
        Assert.False(column.ContainsRequestColumns());
    }

    /// <summary>A sort with nothing new to judge leaves the columns as they are; a new body or a
    /// new merge size makes the next sort judge again.</summary>
    [Theory]
    [InlineData("nothing new", 0, 5, 2)]
    [InlineData("a small column added", 1, 5, 2)]
    [InlineData("a bigger merge size", 0, 7, 1)]
    public void ASortJudgesAgainOnlyAfterAChange(string change, int addedColumns, int requestElements, int columnsAfter)
    {
        // The label only makes the case readable in test output; the discard marks it as
        // deliberately unused.
        _ = change;
        var column = new Building.Column();
        Fill(column, 0, 0, 6);
        Fill(column, 3, 0, 7);
        column.Sort();
        Assert.Equal(2, column.Count);

        for (int i = 0; i < addedColumns; i++) Fill(column, 9, 0, 2);
        // Columns of 6 and 7 bodies pass the default limit of 5. Raising it to 7 makes the 6 merge
        // into the other, which then has 13 and no neighbour left. The added pair at (9, 0) merges
        // into (3, 0), its nearest, so two columns remain.
        column.requestElements = requestElements;
        column.Sort();
        column.Sort();

        Assert.Equal(columnsAfter, column.Count);
        int bodies = 0;
        foreach (var key in column.ColumnsPoints()) bodies += column.columns[key].Count;
        // Merging may move bodies but not lose or double them: 6 + 7, plus 2 for an added column.
        Assert.Equal(13 + 2 * addedColumns, bodies);
    }
}
