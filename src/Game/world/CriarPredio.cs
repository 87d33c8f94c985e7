namespace BerryBrute.Game.Town;

using System.Globalization;
using System.Numerics;
using BerryBrute.Engine;
using BerryBrute.Engine.Tools;
using BerryBrute.Game.Util;

/// <summary>
/// Builds a simple building out of floor templates stacked on each other: a ground floor at the
/// tool's position, a random number of upper floors one <see cref="alturaAndar"/> apart, and a
/// roof on top, all under one container named "building_" and the seconds since the start.
/// The container is a copy of the tool's own object (with what hangs under it) without the tool
/// itself, so a container never builds and the debug key keeps finding the one real tool.
/// Nothing in the game calls it: it is a tool operation.
/// </summary>
public sealed class CriarPredio : Behaviour
{
    public SceneObject? terrio;
    public SceneObject? andar;
    public SceneObject? cobertura;

    /// <summary>Kept with the tool; the build does not use it.</summary>
    public Transform? centro;

    public float alturaAndar = 4f;

    /// <summary>Upper bound (exclusive) of the floor count.</summary>
    public int andarQuantMax = 10;

    /// <summary>Lower bound (inclusive) of the floor count.</summary>
    public int andarQuantMin = 3;

    /// <summary>The floor count of the last build.</summary>
    public int andarQuant = 4;

    /// <summary>The container of the last build.</summary>
    public SceneObject? building;

    /// <summary>Builds one building at the tool's position.</summary>
    [ToolOperation]
    public void criarPredio()
    {
        var origin = Transform.Position;
        string name = "building_" + Time.Now.ToString(CultureInfo.InvariantCulture);
        var container = Instantiation.Instantiate(SceneObject, name, origin, Vector3.Zero, null, false);
        foreach (var c in container.Components)
        {
            if (c is not CriarPredio copy) continue;
            copy.Enabled = false;
            World.Current.Destroy(copy);
        }
        building = container;

        andarQuant = andarQuantMax > andarQuantMin ? Rng.Range(andarQuantMin, andarQuantMax) : andarQuantMin;
        criarAndar(terrio, origin);
        float y = origin.Y + alturaAndar;
        for (int i = 0; i < andarQuant - 1; i++)
        {
            criarAndar(andar, new Vector3(origin.X, y, origin.Z));
            y += alturaAndar;
        }
        criarAndar(cobertura, new Vector3(origin.X, y, origin.Z));
    }

    /// <summary>Places one piece: a copy of <paramref name="obj"/> at <paramref name="pos"/> with no
    /// rotation, under the current container, keeping its world position. A missing template
    /// places nothing.</summary>
    public void criarAndar(SceneObject? obj, Vector3 pos)
    {
        if (obj is null || obj.IsDestroyed) return;
        var piece = Instantiation.Instantiate(obj, obj.Name, pos, Vector3.Zero, null, false);
        if (building is not null && !building.IsDestroyed) piece.Transform.SetParent(building.Transform, worldPositionStays: true);
    }
}
