namespace BerryBrute.Game.UI;

using System.Numerics;
using BerryBrute.Engine;
using BerryBrute.Game.Core;
using BerryBrute.Game.People;
using BerryBrute.Game.Util;

/// <summary>Makes, finds and removes the screen-edge markers of the level's people, one per person.</summary>
public sealed class EnemyIndicatorManager : Singleton<EnemyIndicatorManager>
{
    public EnemyIndicator indicatorTemplate = null!;

    /// <summary>The user-interface element the markers are made under.</summary>
    public Transform? indicatorParent;

    public Dictionary<PeopleAgent, EnemyIndicator> indicatorsPerAgent = new();

    /// <summary>Gives <paramref name="agent"/> a marker. A person that still has one keeps it
    /// (following it again) rather than getting a second.</summary>
    public void Add(PeopleAgent agent)
    {
        if (indicatorTemplate is null) return;
        if (indicatorsPerAgent.TryGetValue(agent, out var existing) && Alive(existing))
        {
            existing.Initialize(agent);
            return;
        }
        var indicator = CreateEnemyIndicator();
        indicator.Initialize(agent);
        indicatorsPerAgent[agent] = indicator;
    }

    /// <summary>Removes the person's marker; nothing for a person without one.</summary>
    public void Remove(PeopleAgent agent)
    {
        if (!indicatorsPerAgent.Remove(agent, out var indicator)) return;
        if (Alive(indicator)) World?.Destroy(indicator.SceneObject);
    }

    /// <summary>Shows or fades the person's marker; nothing for a person without one.</summary>
    public void ChangeIndicatorVisible(PeopleAgent agent, bool value)
    {
        if (indicatorsPerAgent.TryGetValue(agent, out var indicator)) indicator.ChangeVisible(value);
    }

    public EnemyIndicator CreateEnemyIndicator() =>
        Instantiation.Instantiate(indicatorTemplate, "Indicator", Vector3.Zero, Vector3.Zero, indicatorParent, false);
}
