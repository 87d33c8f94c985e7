using Jitter2.Collision;
using Jitter2.DataStructures;

namespace BerryBrute.Engine.Physics;

/// <summary>Collects tree query candidates into a reused list (a struct, so the generic query
/// neither boxes nor allocates).</summary>
internal readonly struct ProxySink(List<IDynamicTreeProxy> list) : ISink<IDynamicTreeProxy>
{
    public void Add(in IDynamicTreeProxy item) => list.Add(item);
}
