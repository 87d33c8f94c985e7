namespace BerryBrute.Game.Content;

using System.Globalization;
using BerryBrute.Engine.Levels;

/// <summary>
/// The towns that follow the hand-made levels, without end. Town n is laid out from a seed made
/// of n alone, as level text of the form a level file has (the same templates, the same managers,
/// the same loader and checks): a grid of streets with crossings, blocks of buildings pressed to
/// the pavements, parks with trees, ponds and now and then a bridge, lamps, fences and rocks, and
/// the townspeople: lone ones, some that wait until the creature comes near, groups and shooters
/// on roofs. The town grows with n, block by block, up to <see cref="TownSize.MaxBuildings"/>
/// buildings, and its people grow in number and quicken their fire; every building stands with
/// one side on a street, so the creature can always reach it. Generating one town is a few
/// thousand allocations: it runs once per level load, never per frame.
/// </summary>
public sealed class TownGenerator : ILevelGenerator
{
    const string NamePrefix = "Town ";

    /// <summary>Towns go on to the largest level number the stored count can hold.</summary>
    public int LastNumber => int.MaxValue;

    public string NameOf(int number) => NamePrefix + number.ToString(CultureInfo.InvariantCulture);

    public int? NumberOf(string name)
    {
        if (!name.StartsWith(NamePrefix, StringComparison.Ordinal)) return null;
        var digits = name.AsSpan(NamePrefix.Length);
        // One spelling per number: no sign, no leading zero, nothing after the digits.
        if (digits.Length == 0 || digits[0] == '0') return null;
        foreach (char c in digits)
            if (c is < '0' or > '9') return null;
        return int.TryParse(digits, NumberStyles.None, CultureInfo.InvariantCulture, out int n) ? n : null;
    }

    /// <summary>Level text of town <paramref name="number"/> (1 or more); the same text for the
    /// same number, always.</summary>
    public string Generate(int number)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(number, 1);
        return new TownPlan(number, NameOf(number), number == LastNumber ? number - 1 : number).ToJson();
    }
}
