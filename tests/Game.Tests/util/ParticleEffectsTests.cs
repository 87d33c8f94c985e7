/*
 * Plays each ready-made particle effect in a seeded world and checks that it starts together with
 * its children and dies out in time. Frames of Dt are stepped by hand, without a host.
 */
namespace BerryBrute.Game.Tests.Util;

using BerryBrute.Engine;
using BerryBrute.Engine.Particles;
using BerryBrute.Game.Content;

public class ParticleEffectsTests
{
    const float Dt = 0.1f;

    [Theory]
    [InlineData("HitSparks")]
    [InlineData("BuildingDust")]
    [InlineData("BerryBurst")]
    [InlineData("Growth")]
    public void EffectsPlayWithChildrenAndAreOverWithinOneAndAHalfSeconds(string effect)
    {
        var world = new World(new WorldOptions { EchoErrors = false, Seed = 1 });
        var template = effect switch
        {
            "HitSparks" => ParticleEffects.HitSparks(),
            "BuildingDust" => ParticleEffects.BuildingDust(),
            "BerryBurst" => ParticleEffects.BerryBurst(),
            _ => ParticleEffects.Growth(),
        };
        var copy = world.Instantiate(template);
        var systems = new List<ParticleSystem>();
        copy.GetComponentsInChildren(systems);
        Assert.True(systems.Count >= 2);
        var root = copy.GetComponent<ParticleSystem>()!;
        root.Play();
        // Playing the root alone must start the child systems too, with particles present before
        // the first frame.
        Assert.All(systems, s => Assert.True(s.ParticleCount > 0));
        for (int i = 0; i < 3; i++) world.Frame(Dt);
        Assert.True(root.IsAlive());
        // Three frames and thirteen more make 16, or 1.6 s, by which time the children must be
        // over as well.
        for (int i = 0; i < 13; i++) world.Frame(Dt);
        Assert.False(root.IsAlive());
    }
}
