namespace BerryBrute.Game.Tests.Town;

using System.Numerics;
using BerryBrute.Engine.Physics;

public class BoxingGloveBushTests
{
    /// <summary>Walking into a glove takes it at once: the punches grow by the bush's value and
    /// the label shows the new count, in finite-punch mode and out of it; the glove hides, the
    /// bush stays where it is, and a new glove is back after the spawn time, not before.</summary>
    [Theory]
    [InlineData(true, 0, 1, "1")]
    [InlineData(true, 3, 2, "5")]
    [InlineData(false, 6, 1, "7")]
    public void TakingAGloveGivesPunchesAndTheLabelShowsThem(bool finitePunches, int punches, int value, string label)
    {
        var food = new FoodLevel(finitePunches);
        var text = food.level.label.SceneObject.AddComponent<Engine.UI.WorldText>();
        food.level.label.textComponent = text;
        food.level.attack.remainingPunches = punches;
        var glove = food.Glove(new Vector3(0f, 0f, 0.5f), value);
        food.Step(5);

        Assert.Equal(punches + value, food.level.attack.remainingPunches);
        Assert.Equal(label, text.text);
        Assert.False(glove.isPickupable);
        Assert.False(glove.berryGO!.ActiveSelf);
        Assert.Equal(new Vector3(0f, 0f, 0.5f), glove.Transform.Position);
        Assert.Null(glove.Transform.Parent);

        // Standing in a taken bush does nothing until it is refilled.
        food.StepSeconds(1.8f);
        Assert.Equal(punches + value, food.level.attack.remainingPunches);
        food.StepSeconds(0.3f);
        Assert.True(glove.isPickupable);
        Assert.True(glove.berryGO!.ActiveSelf);
        Assert.Single(glove.berryVariants, v => v.ActiveSelf);
        Assert.True(glove.berryVariants[glove.currentIndex].ActiveSelf);
    }

    /// <summary>A refilled glove is taken again by a creature that walks into it anew.</summary>
    [Fact]
    public void ARefilledGloveIsTakenOnTheNextVisit()
    {
        var food = new FoodLevel(finitePunches: true);
        food.level.attack.remainingPunches = 0;
        var glove = food.Glove(new Vector3(0f, 0f, 0.5f));
        food.Step(5);
        glove.Transform.Position = new Vector3(0f, 0f, 20f);
        food.StepSeconds(2.5f);
        Assert.True(glove.isPickupable);

        glove.Transform.Position = new Vector3(0f, 0f, 0.5f);
        food.Step(5);
        Assert.Equal(2, food.level.attack.remainingPunches);
    }

    /// <summary>A body without the creature's component in the glove's volume takes nothing.</summary>
    [Fact]
    public void OnlyTheCreatureTakesAGlove()
    {
        var food = new FoodLevel(finitePunches: true);
        food.level.attack.remainingPunches = 0;
        var glove = food.Glove(new Vector3(0f, 0f, 12f));
        var ball = food.World.CreateObject("Ball");
        ball.Transform.Position = new Vector3(0f, 0.9f, 12f);
        ball.AddComponent<RigidBody>().useGravity = false;
        ball.AddComponent<SphereCollider>().radius = 0.5f;
        food.Step(10);

        Assert.True(glove.isPickupable);
        Assert.Equal(0, food.level.attack.remainingPunches);
    }
}
