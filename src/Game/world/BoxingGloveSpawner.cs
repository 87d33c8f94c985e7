namespace BerryBrute.Game.Town;

using System.Collections;
using System.Globalization;
using BerryBrute.Engine;
using BerryBrute.Engine.Levels;
using BerryBrute.Game.Core;
using BerryBrute.Game.Player;

/// <summary>Counts a taken glove into the creature's punches and puts a new glove on the bush
/// after <see cref="boxingGloveSpawnTime"/>.</summary>
public sealed class BoxingGloveSpawner : Singleton<BoxingGloveSpawner>
{
    /// <summary>Whose punches are counted and whose punch label shows them.</summary>
    [Required] public Player player = null!;

    /// <summary>Seconds from taking a glove to putting a new one back.</summary>
    public float boxingGloveSpawnTime = 2f;

    /// <summary>A glove was taken: the bush is refilled later, the punches grow by
    /// <paramref name="boxingGloveValue"/> and the label shows the new count.</summary>
    public void OnCollect(BoxingGloveBush boxingGloveBush, int boxingGloveValue)
    {
        StartRoutine(Respawn(boxingGloveBush));
        var attack = player.attack;
        attack.remainingPunches += boxingGloveValue;
        var label = player.remainingPunches;
        // Formatted only here, when the count changes.
        if (Alive(label) && label!.textComponent is { } text)
            text.text = attack.remainingPunches.ToString(CultureInfo.InvariantCulture);
    }

    IEnumerator Respawn(BoxingGloveBush boxingGloveBush)
    {
        yield return Wait.Seconds(boxingGloveSpawnTime);
        boxingGloveBush.Respawn();
    }
}
