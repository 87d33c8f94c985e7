namespace BerryBrute.Game.Util;

using System.Numerics;
using BerryBrute.Engine;

public static partial class ObjectPooler
{
    /// <summary>
    /// One tag's pool: the released instances ready for reuse and the ones handed out. Both maps
    /// are sets (key and value are the same object); an instance is a scene object or a
    /// component, and activating a component means activating its scene object.
    /// </summary>
    public sealed class PooledObject
    {
        public string tag;
        public Dictionary<object, object> availableInstances = new(ReferenceEqualityComparer.Instance);
        public Dictionary<object, object> occupiedInstances = new(ReferenceEqualityComparer.Instance);

        public PooledObject(string tag) => this.tag = tag;

        /// <summary>
        /// Reuses a released instance (renamed, activated, moved to the world pose, re-parented
        /// under <paramref name="parent"/>) or copies <paramref name="template"/> there when none is
        /// free. Re-parenting keeps the world pose, or with <paramref name="localizeTransform"/> the
        /// local values, so the instance moves with its new parent.
        /// </summary>
        public T SpawnObject<T>(T template, string name, Vector3 position, Vector3 eulerAngles, Transform? parent, bool localizeTransform) where T : class
        {
            // A released instance that a scene load destroyed is dropped rather than handed out.
            var reused = TakeAvailable<T>();
            T instance;
            if (reused is null)
            {
                instance = Copy(template, name, position, eulerAngles, parent, localizeTransform);
            }
            else
            {
                instance = reused;
                var obj = SceneObjectOf(instance);
                obj.Name = name;
                obj.SetActive(true);
                obj.Transform.SetPositionAndRotation(position, Rotation3.Euler(eulerAngles));
                if (obj.Transform.Parent != parent) obj.Transform.SetParent(parent, worldPositionStays: !localizeTransform);
                else obj.Transform.SetAsLastSibling();
            }
            occupiedInstances.Add(instance, instance);
            return instance;
        }

        /// <summary><see cref="SpawnObject{T}(T, string, Vector3, Vector3, Transform?, bool)"/> at
        /// position and angles (0, 0, 0).</summary>
        public T SpawnObject<T>(T template, string name, Transform? parent, bool localizeTransform) where T : class =>
            SpawnObject(template, name, Vector3.Zero, Vector3.Zero, parent, localizeTransform);

        /// <summary>Reuses a released instance where it stands (renamed, activated, re-parented
        /// keeping its world pose) or copies <paramref name="template"/> at (0, 0, 0) when none is free.</summary>
        public T SpawnObjectWithoutTransformSet<T>(T template, string name, Transform? parent, bool localizeTransform) where T : class
        {
            var reused = TakeAvailable<T>();
            T instance;
            if (reused is null)
            {
                instance = Copy(template, name, Vector3.Zero, Vector3.Zero, parent, localizeTransform);
            }
            else
            {
                instance = reused;
                var obj = SceneObjectOf(instance);
                obj.Name = name;
                obj.SetActive(true);
                if (obj.Transform.Parent != parent) obj.Transform.SetParent(parent, worldPositionStays: true);
                else obj.Transform.SetAsLastSibling();
            }
            occupiedInstances.Add(instance, instance);
            return instance;
        }

        /// <summary>Moves an occupied instance to the available set and deactivates it. An object
        /// this pool does not hold as occupied is a usage error; nothing changes then.</summary>
        public void ReleaseObject(object objectToRelease)
        {
            if (!occupiedInstances.Remove(objectToRelease))
                throw new InvalidOperationException("Trying to release an unoccupied object (tag: " + tag + ")");
            availableInstances.Add(objectToRelease, objectToRelease);
            SceneObjectOf(objectToRelease).SetActive(false);
        }

        /// <summary>Releases every occupied instance.</summary>
        public void ReleaseAllObjects()
        {
            if (occupiedInstances.Count == 0) return;
            var toRelease = new List<object>(occupiedInstances.Values);
            for (int i = 0; i < toRelease.Count; i++) ReleaseObject(toRelease[i]);
        }

        // The first available instance on iteration, removed from the set; destroyed ones are
        // dropped on the way.
        T? TakeAvailable<T>() where T : class
        {
            while (availableInstances.Count > 0)
            {
                object? first = null;
                foreach (var pair in availableInstances)
                {
                    first = pair.Key;
                    break;
                }
                availableInstances.Remove(first!);
                if (!IsDestroyed(first!)) return (T)first!;
            }
            return null;
        }
    }
}
