using System.Numerics;
using System.Runtime.InteropServices;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace BerryBrute.Engine.Physics;

/// <summary>
/// Contact and trigger callbacks: gathered during a step (triggers on any thread), sorted into
/// one repeatable order and delivered to both sides after it.
/// </summary>
public sealed partial class PhysicsSystem
{
    // Sized up front so that the first contacts of play do not grow them.
    readonly List<PendingContact> pendingContacts = new(64);
    Dictionary<ulong, TriggerPair> triggersNow = new(64);
    Dictionary<ulong, TriggerPair> triggersBefore = new(64);
    readonly Collision collision = new();
    // Trigger overlaps found by the narrow phase, which runs on worker threads in a threaded step.
    readonly List<(ColliderEntry A, ColliderEntry B)> triggerTouches = new(64);
    readonly Lock triggerLock = new();

    // Threads find new pairs in any order: callbacks go out in the order of the colliders' ids.
    static readonly Comparison<PendingContact> byPair = static (x, y) =>
    {
        int c = PairKey(x.IdA, x.IdB).CompareTo(PairKey(y.IdA, y.IdB));
        return c != 0 ? c : x.Trigger.CompareTo(y.Trigger);
    };

    // Called by Jitter on the main thread when a new contact pair appears during a step.
    internal void OnContactBegin(Arbiter arbiter)
    {
        var b1 = arbiter.Body1;
        var b2 = arbiter.Body2;
        if (b1.Tag is not BodyEntry e1 || b2.Tag is not BodyEntry e2) return;
        ref var data = ref arbiter.Handle.Data;
        // Jitter takes the larger friction of the two bodies when the pair begins.
        if (e1.Component?.frictionless == true || e2.Component?.frictionless == true) data.Friction = 0f;
        var key = data.Key;
        var a = e1.FindByShapeId(key.Key1) ?? e1.FindByShapeId(key.Key2);
        var b = e2.FindByShapeId(key.Key2) ?? e2.FindByShapeId(key.Key1);
        if (a is null || b is null) return;
        Vector3 point, normal;
        if ((data.UsageMask & ContactData.MaskContact0) != 0)
        {
            point = JitterConvert.ToV(b1.Position + data.Contact0.RelativePosition1);
            normal = JitterConvert.ToV(data.Contact0.Normal);
        }
        else
        {
            point = (JitterConvert.ToV(b1.Position) + JitterConvert.ToV(b2.Position)) * 0.5f;
            var between = JitterConvert.ToV(b2.Position - b1.Position);
            normal = between.LengthSquared() > 1e-12f ? Vector3.Normalize(between) : Vector3.UnitY;
        }
        pendingContacts.Add(new PendingContact(a, a.Id, b, b.Id, false, point, normal,
            JitterConvert.ToV(b1.Velocity), JitterConvert.ToV(b2.Velocity)));
    }

    // Called by the narrow-phase filter for every overlapping pair with a trigger in it, on any
    // thread during a threaded step. Triggers are few, so one lock costs nothing to speak of.
    internal void OnTriggerTouch(ColliderEntry a, ColliderEntry b)
    {
        lock (triggerLock) triggerTouches.Add((a, b));
    }

    /// <summary>On the calling thread after a simulation step: the overlaps the step found, the
    /// ones new since the last fixed step becoming trigger callbacks.</summary>
    void TakeTriggerTouches()
    {
        for (int i = 0; i < triggerTouches.Count; i++)
        {
            var (a, b) = triggerTouches[i];
            ulong key = PairKey(a.Id, b.Id);
            if (!triggersNow.TryAdd(key, new TriggerPair(a, b)) || triggersBefore.ContainsKey(key)) continue;
            var pa = a.Owner?.Body.Position ?? JVector.Zero;
            var pb = b.Owner?.Body.Position ?? JVector.Zero;
            pendingContacts.Add(new PendingContact(a, a.Id, b, b.Id, true, JitterConvert.ToV(pa + pb) * 0.5f, Vector3.Zero, Vector3.Zero, Vector3.Zero));
        }
        triggerTouches.Clear();
    }

    static ulong PairKey(uint a, uint b) => a < b ? ((ulong)a << 32) | b : ((ulong)b << 32) | a;

    /// <summary>Overlaps seen this step become the ones to compare the next step with. The
    /// simulation tests no pair whose bodies both rest, nor, in the first step after a body wakes,
    /// that body's pairs (it joins the moving ones during that step): such a pair untested is kept
    /// as it was, so waking inside a trigger is no new entry.</summary>
    void EndTriggerStep()
    {
        foreach (var pair in triggersBefore)
        {
            if (triggersNow.ContainsKey(pair.Key)) continue;
            var (a, b) = (pair.Value.A, pair.Value.B);
            if (a.Owner is not { } oa || b.Owner is not { } ob || PairKey(a.Id, b.Id) != pair.Key) continue;
            if ((oa.Body.IsActive || ob.Body.IsActive) && !pair.Value.Resting) continue;
            triggersNow[pair.Key] = pair.Value;
        }
        (triggersBefore, triggersNow) = (triggersNow, triggersBefore);
        triggersNow.Clear();
        foreach (ulong key in triggersBefore.Keys)
        {
            ref var pair = ref CollectionsMarshal.GetValueRefOrNullRef(triggersBefore, key);
            pair.Resting = pair.A.Owner is { } oa && pair.B.Owner is { } ob && !oa.Body.IsActive && !ob.Body.IsActive;
        }
    }

    /// <summary>Two colliders that overlap, a trigger among them; whether both bodies rested at
    /// the end of the step that last saw or kept the overlap.</summary>
    struct TriggerPair(ColliderEntry a, ColliderEntry b)
    {
        public readonly ColliderEntry A = a;
        public readonly ColliderEntry B = b;
        public bool Resting;
    }

    void DeliverContacts()
    {
        // Callbacks may enable, disable or destroy anything: every delivery checks again.
        for (int i = 0; i < pendingContacts.Count; i++)
        {
            var p = pendingContacts[i];
            if (p.Trigger)
            {
                if (Live(p.A, p.IdA) && Live(p.B, p.IdB)) SendTrigger(p.A, p.B.Collider);
                if (Live(p.A, p.IdA) && Live(p.B, p.IdB)) SendTrigger(p.B, p.A.Collider);
                continue;
            }
            if (Live(p.A, p.IdA) && Live(p.B, p.IdB)) SendCollision(p.A, p.B, p.Point, -p.Normal, p.VelocityB - p.VelocityA);
            if (Live(p.A, p.IdA) && Live(p.B, p.IdB)) SendCollision(p.B, p.A, p.Point, p.Normal, p.VelocityA - p.VelocityB);
        }
        pendingContacts.Clear();
    }

    static bool Live(ColliderEntry ce, uint id) => ce.Owner is not null && ce.Id == id && ce.Collider.IsActiveAndEnabled;

    void SendCollision(ColliderEntry self, ColliderEntry other, Vector3 point, Vector3 normal, Vector3 relativeVelocity)
    {
        collision.Collider = other.Collider;
        collision.RigidBody = other.Owner?.Component;
        collision.Point = point;
        collision.Normal = normal;
        collision.RelativeVelocity = relativeVelocity;
        var own = self.Collider.SceneObject;
        var bodyObject = self.Owner?.Component?.SceneObject;
        SendCollision(own, collision);
        if (bodyObject is not null && bodyObject != own) SendCollision(bodyObject, collision);
    }

    void SendCollision(SceneObject target, Collision c)
    {
        var components = target.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not Behaviour b || !b.IsActiveAndEnabled) continue;
            try { b.OnCollisionEnter(c); }
            catch (Exception ex) { World.Errors.LogException(ex, b); }
        }
    }

    void SendTrigger(ColliderEntry self, Collider other)
    {
        var own = self.Collider.SceneObject;
        var bodyObject = self.Owner?.Component?.SceneObject;
        SendTrigger(own, other);
        if (bodyObject is not null && bodyObject != own) SendTrigger(bodyObject, other);
    }

    void SendTrigger(SceneObject target, Collider other)
    {
        var components = target.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not Behaviour b || !b.IsActiveAndEnabled) continue;
            try { b.OnTriggerEnter(other); }
            catch (Exception ex) { World.Errors.LogException(ex, b); }
        }
    }
}
