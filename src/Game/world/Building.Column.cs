namespace BerryBrute.Game.Town;

using System.Numerics;
using BerryBrute.Engine;
using BerryBrute.Engine.Physics;
using BerryBrute.Game.Player;

public partial class Building
{
    /// <summary>
    /// The fragments of a demolished building grouped in vertical columns: one column per cell
    /// of the one-unit ground grid that holds a fragment's pivot, keyed by the cell's lower corner
    /// (floor(x), floor(z)). Columns keep the order in which they were created; within a column
    /// the bodies keep the order in which they were added.
    /// </summary>
    public sealed class Column
    {
        /// <summary>A column with this many elements or fewer is merged into its nearest neighbour by <see cref="Sort"/>.</summary>
        public int requestElements = 5;

        /// <summary>A building with fewer standing columns than this dies after a hit.</summary>
        public int requestColumns = 5;

        /// <summary>The standing columns by key.</summary>
        public Dictionary<Vector2, List<RigidBody>> columns = new();

        // Creation order of the keys in `columns`; removals keep it.
        readonly List<Vector2> order = new();

        // Reused by Sort, which a brick building runs on every range question.
        readonly List<List<RigidBody>> snapshotLists = new();
        readonly List<Vector2> snapshotKeys = new();

        // Given out by DidFall and GetAllColumn.
        readonly List<RigidBody> noBodies = new();
        readonly List<RigidBody> allBodies = new();
        readonly HashSet<RigidBody> seenBodies = new(ReferenceEqualityComparer.Instance);

        // Sort has nothing to do until a body is added or the merge size changes: merging only
        // ever grows columns, and a fallen column takes nothing from the others.
        bool sorted;
        int sortedWith;

        /// <summary>Number of standing columns.</summary>
        public int Count => order.Count;

        /// <summary>Files the body under its column key, creating the column when the key is new.</summary>
        public void Add(RigidBody rBody)
        {
            var key = GetFinalPosition(rBody);
            sorted = false;
            if (!columns.TryGetValue(key, out var list))
            {
                list = new List<RigidBody>();
                columns.Add(key, list);
                order.Add(key);
            }
            list.Add(rBody);
        }

        /// <summary>Makes room in the buffers <see cref="GetAllColumn"/> fills for
        /// <paramref name="bodies"/> bodies, so a death later does not grow them.</summary>
        public void Reserve(int bodies)
        {
            allBodies.EnsureCapacity(bodies);
            seenBodies.EnsureCapacity(bodies);
        }

        /// <summary>
        /// Merges every column of <see cref="requestElements"/> elements or fewer into the nearest
        /// other standing column, in creation order. A column judged later counts what it received
        /// from earlier merges. A column with no other standing column to go to stays as it is.
        /// Allocates nothing once its buffers have grown; does nothing when no body was added
        /// since the last sort with the same <see cref="requestElements"/>.
        /// </summary>
        public void Sort()
        {
            if (sorted && sortedWith == requestElements) return;
            sorted = true;
            sortedWith = requestElements;
            snapshotKeys.Clear();
            snapshotLists.Clear();
            for (int i = 0; i < order.Count; i++)
            {
                snapshotKeys.Add(order[i]);
                snapshotLists.Add(columns[order[i]]);
            }
            for (int i = 0; i < snapshotKeys.Count; i++)
            {
                var list = snapshotLists[i];
                if (list.Count > requestElements) continue;
                var key = snapshotKeys[i];
                if (order.Count <= 1) continue;
                Remove(key);
                columns[ClosestPoint(key)].AddRange(list);
            }
            snapshotLists.Clear();
        }

        /// <summary>When a column stands at <paramref name="columnPosition"/>: gives out its list of
        /// bodies (no longer the column's), removes it and answers true. Otherwise gives out an
        /// empty list, the same every time, not to be changed. Allocates nothing.</summary>
        public bool DidFall(Vector2 columnPosition, out List<RigidBody> rBodies)
        {
            if (columns.TryGetValue(columnPosition, out var list))
            {
                rBodies = list;
                Remove(columnPosition);
                return true;
            }
            noBodies.Clear();
            rBodies = noBodies;
            return false;
        }

        /// <summary>Gives out the key of the column nearest to the player and answers whether the
        /// player stands within its attack radius + 1 of that key (the cell's corner, not its centre).</summary>
        public bool CheckColumn(out Vector2 columnPosition)
        {
            var player = Player.instance;
            var p = player.Transform.Position;
            return CheckColumn(new Vector2(p.X, p.Z), player.attack.attackRadius, out columnPosition);
        }

        /// <summary><see cref="CheckColumn(out Vector2)"/> for a player at ground point
        /// <paramref name="point"/> with reach <paramref name="attackRadius"/>.</summary>
        public bool CheckColumn(Vector2 point, float attackRadius, out Vector2 columnPosition)
        {
            columnPosition = ClosestPoint(point);
            return Vector2.Distance(point, columnPosition) <= attackRadius + 1f;
        }

        /// <summary>True while at least <see cref="requestColumns"/> columns stand.</summary>
        public bool ContainsRequestColumns() => order.Count >= requestColumns;

        /// <summary>The keys of the standing columns in creation order (a new list).</summary>
        public List<Vector2> ColumnsPoints() => new(order);

        /// <summary>Every body of every standing column, column by column, each once, destroyed
        /// ones skipped. The list is this column set's own, refilled by each call; allocates
        /// nothing once its buffers have grown.</summary>
        public List<RigidBody> GetAllColumn()
        {
            allBodies.Clear();
            seenBodies.Clear();
            for (int i = 0; i < order.Count; i++)
            {
                var list = columns[order[i]];
                for (int j = 0; j < list.Count; j++)
                {
                    var body = list[j];
                    if (Component.Alive(body) && seenBodies.Add(body)) allBodies.Add(body);
                }
            }
            seenBodies.Clear();
            return allBodies;
        }

        public Vector2 ClosestPoint(Vector3 position) => ClosestPoint(new Vector2(position.X, position.Z));

        /// <summary>The standing key nearest to <paramref name="point"/>; the first created among
        /// equals; the zero vector when no column stands. O(columns).</summary>
        public Vector2 ClosestPoint(Vector2 point)
        {
            var best = Vector2.Zero;
            float bestDistance = float.PositiveInfinity;
            for (int i = 0; i < order.Count; i++)
            {
                float d = Vector2.Distance(point, order[i]);
                if (d < bestDistance)
                {
                    bestDistance = d;
                    best = order[i];
                }
            }
            return best;
        }

        /// <summary>The standing key nearest to <paramref name="point"/> among those on the low X
        /// or low Z edge of the standing columns (whose X is the smallest of any standing key's,
        /// or whose Z is): the columns whose key, a cell's lower corner, lies on the side open to
        /// the outside. The first created among equals; the zero vector when no column stands.
        /// O(columns).</summary>
        public Vector2 ClosestLowEdgePoint(Vector2 point)
        {
            float minX = float.PositiveInfinity, minZ = float.PositiveInfinity;
            for (int i = 0; i < order.Count; i++)
            {
                minX = MathF.Min(minX, order[i].X);
                minZ = MathF.Min(minZ, order[i].Y);
            }
            var best = Vector2.Zero;
            float bestDistance = float.PositiveInfinity;
            for (int i = 0; i < order.Count; i++)
            {
                var key = order[i];
                if (key.X != minX && key.Y != minZ) continue;
                float d = Vector2.Distance(point, key);
                if (d < bestDistance)
                {
                    bestDistance = d;
                    best = key;
                }
            }
            return best;
        }

        /// <summary>The key of the cell that holds <paramref name="pos"/>: (floor(x), floor(z)).</summary>
        // Adding 0 turns a floor of -0 into +0, so both zeros make one key.
        public Vector2 GetFinalPosition(Vector3 pos) => new(MathF.Floor(pos.X) + 0f, MathF.Floor(pos.Z) + 0f);

        public Vector2 GetFinalPosition(RigidBody rBody) => GetFinalPosition(rBody.Transform.Position);

        void Remove(Vector2 key)
        {
            columns.Remove(key);
            order.Remove(key);
        }
    }
}
