namespace BerryBrute.Game.Core;

using BerryBrute.Engine;

/// <summary>Loads the global scene once, when the application starts.</summary>
public static class GlobalSceneInitializer
{
    [BeforeFirstSceneLoad]
    static void OnBeforeSceneLoadRuntimeMethod() => World.Current.Scenes.LoadSceneAdditive("Global Scene");
}
