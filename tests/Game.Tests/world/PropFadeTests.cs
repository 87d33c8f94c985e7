namespace BerryBrute.Game.Tests.World;

using System.Numerics;
using BerryBrute.Engine;
using BerryBrute.Engine.Levels;
using BerryBrute.Engine.Rendering;
using BerryBrute.Game.Content;
using BerryBrute.Game.Tests.Core;
using BerryBrute.Game.Tests.Player;
using BerryBrute.Game.Town;

/// <summary>A tree fades while it hides the creature from the follow camera or stands so close
/// to the camera that it would fill the screen, and comes back once the view is clear.</summary>
public sealed class PropFadeTests
{
    static (CreatureLevel Level, SceneObject Tree, TemplateRegistry Registry) Scene(string template, Vector3 treeAt)
    {
        var level = new CreatureLevel();
        level.growth.Set("starveTime", 1e6f);
        level.body.useGravity = false;
        level.agent.Set("gravityMultiplier", 0f);
        // The shipped levels' framing: 17 up, 15 back, looking down at 48 degrees.
        level.camera.fieldOfView = 55f;
        level.camera.Transform.Position = new Vector3(0f, 17f, -15f);
        level.camera.Transform.Rotation = Rotation3.Euler(48f, 0f, 0f);
        var registry = new TemplateRegistry();
        TownTemplates.Register(registry, new Palette());
        var tree = level.world.Instantiate(registry.Get(template));
        tree.Transform.Position = treeAt;
        level.host.Step();
        return (level, tree, registry);
    }

    static float DrawnAlpha(SceneObject tree)
    {
        var renderers = new List<MeshRenderer>();
        tree.GetComponentsInChildren(renderers);
        float alpha = renderers[0].sharedMaterials[0]!.color.A;
        // Every part of the tree alike.
        foreach (var r in renderers)
            foreach (var m in r.sharedMaterials) Assert.Equal(alpha, m!.color.A);
        return alpha;
    }

    [Theory]
    // template, tree x, z, faded
    [InlineData("Tree", 0f, -2.5f, true)]   // between the camera and the creature
    [InlineData("Pine", 1.5f, -3f, true)]
    [InlineData("Tree", -4f, -11f, true)]   // at the screen's bottom edge, near the camera: it would fill a corner
    [InlineData("Tree", 0f, -6f, false)]    // in front, but below the creature on the screen
    [InlineData("Tree", 9f, 2f, false)]     // beside the creature
    [InlineData("Tree", 0f, 6f, false)]     // behind it
    [InlineData("Pine", -12f, -4f, false)]  // off to the side, in front
    public void ATreeFadesOnlyWhileItHidesTheView(string template, float x, float z, bool faded)
    {
        var (level, tree, _) = Scene(template, new Vector3(x, 0f, z));
        level.host.StepSeconds(1f);

        var fade = tree.GetComponent<PropFade>()!;
        Assert.Equal(faded ? fade.fadedAlpha : 1f, DrawnAlpha(tree));
    }

    [Fact]
    public void AFadedTreeComesBackOnceTheCreatureWalksOn()
    {
        var (level, tree, registry) = Scene("Tree", new Vector3(0f, 0f, -2.5f));
        level.host.StepSeconds(1f);
        Assert.True(DrawnAlpha(tree) < 0.5f);

        level.body.Position = new Vector3(30f, 0f, 0f);
        level.host.StepPhysics();
        level.host.StepSeconds(1f);

        Assert.Equal(1f, DrawnAlpha(tree));
        // Clear again, it shows the template's shared materials, untouched.
        var shown = new List<MeshRenderer>();
        tree.GetComponentsInChildren(shown);
        var template = new List<MeshRenderer>();
        registry.Get("Tree").GetComponentsInChildren(template);
        for (int i = 0; i < shown.Count; i++) Assert.Same(template[i].sharedMaterials[0], shown[i].sharedMaterials[0]);
        Assert.Equal(1f, DrawnAlpha(registry.Get("Tree")));
    }
}
