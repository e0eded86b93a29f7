/*
 * Compares circles on non-static bodies with the registered triggers and tells both objects when a
 * circle newly overlaps one. Each substep calls FindTriggerEntries once positions are back from
 * Aether, then DeliverTriggerEntries. _overlaps persists between substeps as the record of who is
 * inside what, while _entries holds only new pairs until they are delivered. Leaving a trigger
 * just drops the pair, with no notification.
 */
using System.Numerics;

namespace Sundra.Engine.Physics;

// Trigger entries: circles against triggers after each substep, tested here because Aether's sensors miss
// shapes that change in place.
public sealed partial class Physics2DWorld
{
    private void FindTriggerEntries()
    {
        // Backwards, so RemoveAt skips no pair. A collider that becomes a trigger again can then
        // report a fresh entry.
        for (int i = _overlaps.Count - 1; i >= 0; i--)
            if (!_overlaps[i].Trigger.isTrigger)
                _overlaps.RemoveAt(i);
        bool anyTrigger = false;
        for (int i = 0; i < _colliders.Count && !anyTrigger; i++)
            anyTrigger = _colliders[i].isTrigger;
        if (!anyTrigger)
            return;
        for (int b = 0; b < _bodies.Count; b++)
        {
            Rigidbody2D rb = _bodies[b];
            if (rb.bodyType == BodyType.Static)
                continue;
            List<Collider2D> own = OwnColliders(rb);
            for (int k = 0; k < own.Count; k++)
            {
                if (own[k] is not CircleCollider2D circle)
                    continue;
                // A clear step ends far from every trigger: the body is in none of them.
                if (rb.ClearStep)
                {
                    for (int i = _overlaps.Count - 1; i >= 0; i--)
                        if (_overlaps[i].Body == circle)
                            _overlaps.RemoveAt(i);
                    continue;
                }
                Vector2 centre = circle.WorldCentre;
                double radius = circle.WorldRadius;
                for (int i = 0; i < _colliders.Count; i++)
                {
                    Collider2D trigger = _colliders[i];
                    if (!trigger.isTrigger || trigger.Owner == rb.Owner)
                        continue;
                    bool inside = trigger.OverlapsCircle(centre, radius);
                    int known = IndexOfOverlap(circle, trigger);
                    if (inside && known < 0)
                    {
                        // A circle inside for three substeps is reported on the first only, as the
                        // next two find it known; once out, it can enter again.
                        _overlaps.Add(new TriggerPair(circle, trigger));
                        _entries.Add(new TriggerPair(circle, trigger));
                    }
                    else if (!inside && known >= 0)
                    {
                        _overlaps.RemoveAt(known);
                    }
                }
            }
        }
    }

    private int IndexOfOverlap(CircleCollider2D body, Collider2D trigger)
    {
        for (int i = 0; i < _overlaps.Count; i++)
            if (_overlaps[i].Body == body && _overlaps[i].Trigger == trigger)
                return i;
        return -1;
    }

    /// <summary>
    /// Kept apart from the search because handlers may register or unregister colliders, changing
    /// the lists the search walks.
    /// </summary>
    private void DeliverTriggerEntries()
    {
        for (int i = 0; i < _entries.Count; i++)
        {
            TriggerPair entry = _entries[i];
            // An earlier entry's handler may have disabled either collider.
            if (!entry.Body.IsActiveAndEnabled || !entry.Trigger.IsActiveAndEnabled)
                continue;
            // Makes the next substep sync to Aether first, picking up whatever the handlers moved.
            _gameCodeRan = true;
            Notify(entry.Body.Owner, entry.Trigger);
            Notify(entry.Trigger.Owner, entry.Body);
        }
        _entries.Clear();
    }

    private static void Notify(GameObject obj, Collider2D other)
    {
        List<Component> components = obj.ComponentList;
        // Count and IsAlive are read on each pass, as a handler may destroy the object midway.
        for (int i = 0; i < components.Count && obj.IsAlive; i++)
        {
            Component c = components[i];
            if (c.IsAlive)
                c.OnTriggerEnter2D(other);
        }
    }
}
