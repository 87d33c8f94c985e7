/*
 * Checks that the dictionary writes itself to paired key and value lists and rebuilds from them,
 * and how the rebuild fails on bad lists.
 */
namespace BerryBrute.Game.Tests.Util;

using BerryBrute.Game.Util;

public class SerializableDictionaryTests
{
    [Fact]
    public void StoresEntriesAsPairedListsAndRebuildsFromThem()
    {
        var dict = new SerializableDictionary<string, int> { ["a"] = 1, ["b"] = 2 };
        // Leftover list entries must be dropped on writing, not added to.
        dict.keys.Add("stale");
        dict.values.Add(99);
        dict.OnBeforeSerialize();
        Assert.Equal(["a", "b"], dict.keys);
        Assert.Equal([1, 2], dict.values);

        dict.Clear();
        // This entry is not in the lists, so a count of 2 afterwards proves the rebuild clears
        // first.
        dict["leftover"] = 5;
        dict.OnAfterDeserialize();
        Assert.Equal(2, dict.Count);
        Assert.Equal(1, dict["a"]);
        Assert.Equal(2, dict["b"]);
    }

    [Fact]
    public void LengthMismatchFailsWithTheCountsAndLeavesItEmpty()
    {
        // The old entry shows that the dictionary is emptied even when the rebuild throws.
        var dict = new SerializableDictionary<string, int> { ["old"] = 1 };
        dict.keys.AddRange(["a", "b", "c"]);
        dict.values.AddRange([1, 2]);
        var error = Assert.ThrowsAny<Exception>(dict.OnAfterDeserialize);
        Assert.Equal("There are 3 keys and 2 values after deserialization. Make sure that both key and value types are serializable.", error.Message);
        Assert.Empty(dict);
    }

    [Fact]
    public void RepeatedKeyFailsAsADuplicate()
    {
        var dict = new SerializableDictionary<string, int>();
        // The lists have equal lengths, so the failure comes from the second "a" and not from the
        // length check.
        dict.keys.AddRange(["a", "a"]);
        dict.values.AddRange([1, 2]);
        Assert.Throws<ArgumentException>(dict.OnAfterDeserialize);
    }
}
