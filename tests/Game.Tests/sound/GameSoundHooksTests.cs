namespace BerryBrute.Game.Tests.Sound;

using BerryBrute.Engine.Audio;
using BerryBrute.Game.Content;
using BerryBrute.Game.Core;
using BerryBrute.Game.People;
using BerryBrute.Game.Player;
using BerryBrute.Game.Tests.Levels;
using BerryBrute.Game.UI;

/// <summary>Each effect sounds where its event happens, in a whole level played headless: with
/// no sound card the mixer counts what it was asked to play, and says nothing.</summary>
public class GameSoundHooksTests
{
    [Fact]
    public void AWonLevelSoundsEveryPunchShotCrumbleAndTheWin()
    {
        using var town = LevelFixture.Load(level: 1, autoplay: true, seconds: 300);
        var world = town.World;
        var mixer = AudioMixer.Of(world);
        Assert.Null(mixer.Output);
        int buildings = town.Buildings.buildings.Count;
        int Requests(GameSound sound) => mixer.Requests(GameSounds.Id(world, sound));

        while (!town.Run.LimitReached && town.Gameplay.gameState == GameplayManager.GameState.Play) town.Step();
        Assert.Equal(0, Requests(GameSound.Win));
        var win = town.Menus.GetPanel<GameWinPanel>()!;
        Assert.True(town.Host.StepUntil(() => win.IsShown, 5f));

        var report = town.Report();
        Assert.True(report.Won == true, report.Summary());
        Assert.Equal(world.Counters[PlayerAttack.PunchesLandedCounter], Requests(GameSound.Punch));
        world.Counters.TryGetValue(PeopleAgentSpawner.BulletsFiredCounter, out int shots);
        Assert.Equal(shots, Requests(GameSound.Gunshot));
        Assert.InRange(Requests(GameSound.Hit), 0, shots);
        // A crumble for every hit that knocks columns loose and one more as each building falls.
        Assert.True(Requests(GameSound.Crumble) >= 2 * buildings, $"{Requests(GameSound.Crumble)} crumbles for {buildings} buildings");
        Assert.Equal(1, Requests(GameSound.Win));
        Assert.Equal(0, report.Errors);
    }

    [Fact]
    public void EatingAndGrowingSound()
    {
        using var town = LevelFixture.Load(level: 1);
        var world = town.World;
        town.Step();
        var growth = town.Player.growth;
        int Requests(GameSound sound) => AudioMixer.Of(world).Requests(GameSounds.Id(world, sound));

        growth.Feed(0.01f);
        Assert.Equal(1, Requests(GameSound.Berry));
        Assert.Equal(0, Requests(GameSound.Transformation));

        // Enough food for the next stage: the creature grows, and the growing sounds once.
        growth.Feed(1000f);
        Assert.Equal(2, Requests(GameSound.Berry));
        Assert.Equal(1, Requests(GameSound.Transformation));
    }
}
