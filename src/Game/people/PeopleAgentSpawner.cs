namespace BerryBrute.Game.People;

using BerryBrute.Engine;
using BerryBrute.Game.Core;

/// <summary>The level's manager of what people leave behind or send out; at the end of a game
/// it stops them and plays their end animation.</summary>
public sealed class PeopleAgentSpawner : Singleton<PeopleAgentSpawner>
{
    /// <summary>The people that play the end-of-game animation.</summary>
    public List<Agent> agents = new();

    /// <summary>False after the game has ended: no more bullets, respawns or kill counts.</summary>
    public bool isWorking = true;

    /// <summary>Sets the working flag and plays every listed person's end animation with the
    /// player's result inverted.</summary>
    public void GameOver(bool isWorking, bool isWin)
    {
        this.isWorking = isWorking;
        var list = agents;
        for (int i = 0; i < list.Count; i++)
        {
            var agent = list[i];
            if (Component.Alive(agent)) agent.PlayGameOverAnimation(!isWin);
        }
    }
}
