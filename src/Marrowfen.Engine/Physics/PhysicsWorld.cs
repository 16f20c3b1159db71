/*
 * Keeps the enabled boxes and movers in two lists, which colliders join and leave as they are
 * enabled and disabled, and answers casts and point queries by scanning the boxes one by one.
 * FixedStep takes each mover in turn: its Move calls back into CollectWalls for the boxes that
 * block it, then UpdateTriggers compares the triggers it now touches with the set stored on the
 * mover and tells both nodes of the differences. Receivers run inside that step, so they may
 * enable or disable colliders while it is under way.
 */
using System.Numerics;

namespace Marrowfen.Engine.Physics;

/// <summary>
/// Static boxes, the character, casts and trigger notices. The character moves and triggers are checked
/// once per fixed step, after the components' fixed-step hooks.
/// </summary>
public sealed class PhysicsWorld
{
    private readonly List<BoxCollider> _boxes = [];
    private readonly List<CharacterMover> _movers = [];
    private readonly List<Collider> _entered = [];
    private readonly List<Collider> _exited = [];
    /// <summary>
    /// Scratch like the two lists above, refilled for each mover; what lasts between steps is the
    /// mover's own Overlaps.
    /// </summary>
    private readonly HashSet<Collider> _now = new(ReferenceEqualityComparer.Instance);

    internal void Add(Collider collider)
    {
        if (collider is BoxCollider box && !_boxes.Contains(box))
            _boxes.Add(box);
        else if (collider is CharacterMover mover && !_movers.Contains(mover))
            _movers.Add(mover);
    }

    /// <summary>
    /// A trigger disabled while touched is dropped from Overlaps without an exit notice, and counts
    /// as newly entered if it is enabled again under the mover.
    /// </summary>
    internal void Remove(Collider collider)
    {
        if (collider is BoxCollider box)
        {
            _boxes.Remove(box);
            foreach (var mover in _movers)
                mover.Overlaps.Remove(box);
        }
        else if (collider is CharacterMover mover)
        {
            _movers.Remove(mover);
            mover.Overlaps.Clear();
        }
    }

    /// <summary>The nearest box the ray hits within <paramref name="maxDistance"/>, on the layers of <paramref name="layerMask"/>.</summary>
    public RaycastHit? Raycast(
        Vector3 origin,
        Vector3 direction,
        float maxDistance = float.PositiveInfinity,
        int layerMask = Layers.All,
        bool hitTriggers = false
    )
    {
        if (direction.LengthSquared() < 1e-12f)
            return null;
        // Unit length makes the distances world units, comparable between boxes of any scale.
        direction = Vector3.Normalize(direction);
        RaycastHit? best = null;
        foreach (var box in _boxes)
        {
            if (!Selected(box, layerMask, hitTriggers))
                continue;
            if (
                box.Raycast(origin, direction, maxDistance, out var distance, out var normal)
                && (best is null || distance < best.Value.Distance)
            )
                best = new RaycastHit(box, origin + direction * distance, normal, distance);
        }
        return best;
    }

    /// <summary>
    /// Drops an upright box of half size <paramref name="halfExtents"/> from <paramref name="center"/> and
    /// gives the first box it lands on within <paramref name="maxDistance"/> (distance 0 when it starts
    /// overlapping one). Triggers count unless <paramref name="hitTriggers"/> is false.
    /// </summary>
    public RaycastHit? BoxCastDown(
        Vector3 center,
        Vector3 halfExtents,
        float maxDistance,
        int layerMask = Layers.All,
        bool hitTriggers = true
    )
    {
        // The second component of these vectors is world z, so UnitY here is the z axis.
        var cast = new Footprint(
            new Vector2(center.X, center.Z),
            Vector2.UnitX,
            Vector2.UnitY,
            new Vector2(halfExtents.X, halfExtents.Z),
            center.Y - halfExtents.Y,
            center.Y + halfExtents.Y
        );
        RaycastHit? best = null;
        foreach (var box in _boxes)
        {
            if (!Selected(box, layerMask, hitTriggers))
                continue;
            var fp = box.Footprint();
            if (fp.MinY >= cast.MaxY || !cast.OverlapsRect(fp))
                continue;
            // With the cast's underside at 1.5 and a box top at 0.25 the drop is 1.25; a top at
            // 1.8 would give -0.3, so it becomes 0 and the hit point stays at 1.5.
            var distance = MathF.Max(0f, cast.MinY - fp.MaxY);
            if (distance > maxDistance || (best is not null && distance >= best.Value.Distance))
                continue;
            best = new RaycastHit(
                box,
                new Vector3(center.X, MathF.Min(fp.MaxY, cast.MinY), center.Z),
                Vector3.UnitY,
                distance
            );
        }
        return best;
    }

    /// <summary>Boxes whose true shape holds <paramref name="point"/>.</summary>
    public void OverlapPoint(
        Vector3 point,
        List<BoxCollider> results,
        int layerMask = Layers.All,
        bool hitTriggers = true
    )
    {
        foreach (var box in _boxes)
            if (Selected(box, layerMask, hitTriggers) && box.Contains(point))
                results.Add(box);
    }

    private static bool Selected(BoxCollider box, int layerMask, bool hitTriggers) =>
        box.IsActiveAndEnabled
        && Layers.InMask(box.Node.Layer, layerMask)
        && (hitTriggers || !box.IsTrigger);

    internal void CollectWalls(CharacterMover mover, float feetY, List<Footprint> walls)
    {
        walls.Clear();
        foreach (var box in _boxes)
        {
            if (box.IsTrigger || !box.IsActiveAndEnabled || box.Node == mover.Node)
                continue;
            var fp = box.Footprint();
            // With feet at 1 and the default sizes, a top at 1.05 or lower is floor and an
            // underside at 3.2 or higher passes overhead; only boxes between block.
            if (fp.MaxY > feetY + mover.StepHeight && fp.MinY < feetY + mover.Height)
                walls.Add(fp);
        }
    }

    internal void FixedStep(float dt)
    {
        // Indexed because a receiver may add or remove movers, which would make a foreach throw.
        for (var i = 0; i < _movers.Count; i++)
        {
            var mover = _movers[i];
            if (mover.Velocity != Vector3.Zero)
                mover.Move(mover.Velocity * dt);
            // Checked even for a mover at rest, since a trigger may have moved or been enabled
            // around it.
            UpdateTriggers(mover);
        }
    }

    private void UpdateTriggers(CharacterMover mover)
    {
        var feet = mover.Node.Position.Y;
        _now.Clear();
        foreach (var box in _boxes)
            if (box.IsTrigger && box.IsActiveAndEnabled && mover.Touches(box.Footprint(), feet))
                _now.Add(box);
        // Differences are gathered before anyone is told, so receivers changing colliders cannot
        // disturb the loops over the boxes and Overlaps. Exits are told before entries.
        _entered.Clear();
        _exited.Clear();
        foreach (var c in _now)
            if (!mover.Overlaps.Contains(c))
                _entered.Add(c);
        foreach (var c in mover.Overlaps)
            if (!_now.Contains(c))
                _exited.Add(c);
        foreach (var c in _exited)
        {
            mover.Overlaps.Remove(c);
            Notify(c, mover, entered: false);
        }
        foreach (var c in _entered)
        {
            // Recorded before the notice: if a receiver disables the trigger, Remove takes it out
            // again, whereas adding afterwards would leave a stale entry.
            mover.Overlaps.Add(c);
            Notify(c, mover, entered: true);
        }
    }

    private static void Notify(Collider trigger, CharacterMover mover, bool entered)
    {
        Tell(trigger.Node, mover, entered);
        Tell(mover.Node, trigger, entered);
    }

    private static void Tell(Node node, Collider other, bool entered)
    {
        // An earlier receiver may have destroyed the node.
        if (!node.IsAlive)
            return;
        var components = node.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var component = components[i];
            if (component is not ITriggerReceiver receiver || !component.IsActiveAndEnabled)
                continue;
            try
            {
                if (entered)
                    receiver.OnTriggerEntered(other);
                else
                    receiver.OnTriggerExited(other);
            }
            catch (Exception ex)
            {
                // Logged and swallowed so that the remaining receivers and movers still get their
                // turn.
                Log.Exception(ex);
            }
        }
    }
}
