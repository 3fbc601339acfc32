using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using StarRing.Engine.Scene;

namespace StarRing.Engine.Physics;

// The pairs that began touching: solid contacts as Aether reports them, trigger overlaps found by querying the
// broad phase after each step, and their delivery to the components of both objects.
public sealed partial class PhysicsWorld
{
    private readonly List<(Collider Trigger, AABB Bounds, bool TriggerOnly)> _live = [];

    /// <summary>Delivers the pairs that began touching in the last step.</summary>
    internal void DispatchEvents()
    {
        for (var i = 0; i < _began.Count; i++)
        {
            var (a, b) = (_began[i].A, _began[i].B);
            var trigger = a.IsTrigger || b.IsTrigger;
            Deliver(a, b, trigger);
            Deliver(b, a, trigger);
        }
        _began.Clear();
    }

    private static void Deliver(Collider self, Collider other, bool trigger)
    {
        var o = self.SceneObject;
        if (self.Destroyed || other.Destroyed || !o.ActiveInHierarchy)
        {
            return;
        }
        var components = o.Components;
        for (var k = 0; k < components.Count; k++)
        {
            var c = components[k];
            var wanted = trigger ? CallbackMask.Trigger : CallbackMask.Contact;
            if ((c.Callbacks & wanted) == 0 || !c.Started || !c.Enabled || c.Destroyed)
            {
                continue;
            }
            try
            {
                if (trigger)
                {
                    c.OnTriggerEntry(other);
                }
                else
                {
                    c.OnContact(new Collision(self, other));
                }
            }
            catch (Exception e)
            {
                Scene.Scene.LogFailure(c, trigger ? nameof(Component.OnTriggerEntry) : nameof(Component.OnContact), e);
            }
            if (!o.ActiveInHierarchy || other.Destroyed)
            {
                return;
            }
        }
    }

    private bool OnBeginContact(Contact contact)
    {
        if (contact.FixtureA.Tag is Collider a && contact.FixtureB.Tag is Collider b)
        {
            _began.Add(new Pair(a, b));
        }
        return true;
    }

    /// <summary>Finds the pairs that overlap now and did not in the last step; each pair is keyed once.</summary>
    private void DetectTriggerEntries()
    {
        (_overlapsBefore, _overlaps) = (_overlaps, _overlapsBefore);
        _overlaps.Clear();
        _live.Clear();
        for (var i = 0; i < _triggers.Count; i++)
        {
            var trigger = _triggers[i];
            var fixture = trigger.Fixture;
            if (fixture == null || !_entryOf.TryGetValue(fixture.Body, out var entry) || !entry.Active)
            {
                continue;
            }
            // The fixture's own cached bounds lag behind a body that was teleported or resized in place, so the
            // query box comes from the shape where the body is now.
            fixture.Body.GetTransform(out var xf);
            fixture.Shape.ComputeAABB(out var bounds, ref xf, 0);
            _live.Add((trigger, bounds, entry.TriggerOnly));
            _querying = trigger;
            _world.QueryAABB(_onQueryHit, ref bounds);
        }
        _querying = null;
        // The broad phase holds no trigger-only body, so no query above finds one: such a trigger meets the other
        // triggers here. They are few, and two in Aether's tree have already found each other.
        for (var i = 0; i < _live.Count; i++)
        {
            var (a, boundsA, aOnly) = _live[i];
            for (var j = i + 1; j < _live.Count; j++)
            {
                var (b, boundsB, bOnly) = _live[j];
                if ((aOnly || bOnly) && AABB.TestOverlap(ref boundsA, ref boundsB) && ShapeOverlap.Test(a.Fixture!, b.Fixture!))
                {
                    Overlapping(a, b);
                }
            }
        }
    }

    private bool OnQueryHit(Fixture other)
    {
        var self = _querying!;
        if (other.Tag is not Collider o || o == self || other.Body == self.Fixture!.Body)
        {
            return true;
        }
        if (!ShapeOverlap.Test(self.Fixture, other))
        {
            return true;
        }
        Overlapping(self, o);
        return true;
    }

    private void Overlapping(Collider self, Collider o)
    {
        var key = self.Id < o.Id ? ((long)self.Id << 32) | (uint)o.Id : ((long)o.Id << 32) | (uint)self.Id;
        // Two triggers may find each other from both sides; the set keeps the pair once.
        if (_overlaps.Add(key) && !_overlapsBefore.Contains(key))
        {
            _began.Add(new Pair(self, o));
        }
    }

    private readonly record struct Pair(Collider A, Collider B);
}
