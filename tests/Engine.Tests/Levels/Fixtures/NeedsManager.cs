/*
 * Empty component whose attribute requires a Manager in its scene.
 */
using BerryBrute.Engine.Levels;

namespace BerryBrute.Engine.Tests.Levels.Fixtures;

[RequiresInScene(typeof(Manager))]
public class NeedsManager : Component { }
