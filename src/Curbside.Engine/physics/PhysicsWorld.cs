/*
 * Keeps a Jitter world in line with the scene's bodies, colliders and wheels. Registration and
 * marking set dirty flags, and EnsureStructure rebuilds what they name before the next step or
 * tree query. Step then copies moved objects into Jitter, advances the world, with wheel forces
 * applied in the pre-step event, writes poses back and looks for trigger overlaps. Reports gather
 * in lists during the step and reach the behaviours when DispatchReports is called. Trigger
 * colliders get no Jitter shapes, so queries test them from the collider list instead of the tree.
 */
using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Curbside.Engine;

/// <summary>
/// The physics of the scene on Jitter2: bodies, colliders, trigger volumes, wheels, contact and
/// trigger reports, and the queries (ray cast, box overlap, closest point). One world step is
/// taken per fixed physics step of the frame loop, single-threaded.
/// </summary>
public sealed class PhysicsWorld
{
    private readonly Runtime _runtime;
    private readonly World _world;
    private readonly WheelSolver _wheelSolver;
    private readonly List<RigidBody> _bodies = new();
    private readonly List<Collider> _colliders = new();
    private readonly List<WheelCollider> _wheels = new();
    /// <summary>
    /// Leads from a Jitter shape id back to its collider. RebuildBody and RebuildStatic fill it and
    /// ForgetShapes empties it; ray filters, overlap tests and contact events pass over a shape
    /// whose id is missing.
    /// </summary>
    private readonly Dictionary<ulong, Collider> _byShape = new();
    /// <summary>
    /// Scratch list for tree queries, shared by OverlapBox and DetectTriggers; each clears it
    /// before filling it.
    /// </summary>
    private readonly List<IDynamicTreeProxy> _candidates = new();
    private readonly List<RigidBodyShape> _shapeScratch = new();
    private readonly HashSet<string> _warned = new(StringComparer.Ordinal);

    // Contacts: one report per pair of colliders when the first of their shape pairs starts touching.
    private readonly Dictionary<ArbiterKey, (Collider A, Collider B)> _arbiters = new();
    /// <summary>
    /// Counts the touching shape pairs of two colliders. A box resting on three triangles of one
    /// mesh counts up to 3 but is reported only at 1, and the entry goes when the last pair parts.
    /// </summary>
    private readonly Dictionary<(Collider, Collider), int> _touching = new();
    private readonly List<ContactReport> _pendingContacts = new();

    // Triggers: the overlaps of the last step, compared with this step's.
    private HashSet<(Collider Trigger, Collider Other)> _inside = new();
    private HashSet<(Collider Trigger, Collider Other)> _now = new();
    private readonly List<TriggerReport> _pendingTriggers = new();

    private bool _structureDirty;
    /// <summary>
    /// Looked at only inside the structure pass, so whoever sets it must set _structureDirty too or
    /// the owners stay as they were.
    /// </summary>
    private bool _ownersDirty;
    private bool _triggersRehearsed;

    private readonly record struct ContactReport(Collider A, Collider B, Vector3 Point, Vector3 NormalTowardB);

    private enum TriggerKind
    {
        Enter,
        Stay,
        Exit,
    }

    private readonly record struct TriggerReport(TriggerKind Kind, Collider Trigger, Collider Other);

    internal PhysicsWorld(Runtime runtime)
    {
        _runtime = runtime;
        _world = new World();
        _world.PreStep += OnPreStep;
        _wheelSolver = new WheelSolver(this);
        _wheelRayFilter = WheelRayFilter;
        _rayFilter = RayFilter;
    }

    /// <summary>Gravity in m/s² (9.81 down by default).</summary>
    public Vector3 Gravity
    {
        get => _world.Gravity.ToN();
        set => _world.Gravity = value.ToJ();
    }

    /// <summary>Number of world steps taken.</summary>
    public long StepCount { get; private set; }

    /// <summary>Number of bodies, colliders and wheels in the world (for tests and the benchmark).</summary>
    public (int Bodies, int Colliders, int Wheels) Counts => (_bodies.Count, _colliders.Count, _wheels.Count);

    /// <summary>The bodies and shapes as they stand, as plain numbers (for the paired benchmark).</summary>
    public PhysicsSnapshot Snapshot()
    {
        EnsureStructure();
        return PhysicsSnapshot.Take(_world, _bodies);
    }

    // ---- queries ----

    /// <summary>
    /// The first collider along a ray within <paramref name="maxDistance"/>, on a layer of
    /// <paramref name="mask"/>. A collider that contains the ray's origin is not hit.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        LayerMask? mask = null, TriggerQuery triggers = TriggerQuery.Ignore)
    {
        hit = default;
        EnsureStructure();
        float len = direction.Length();
        // The comparisons are negated so that NaN fails them as well: a direction without length,
        // an origin that is not finite or a reach of zero or less finds nothing.
        if (!(len > 1e-9f) || !JitterMath.IsFinite(origin) || !(maxDistance > 0f)) return false;
        var dir = direction / len;
        var layers = mask ?? LayerMask.Everything;
        bool found = false;
        float best = maxDistance;
        Collider? bestCollider = null;
        Vector3 bestNormal = default;

        IDynamicTreeProxy? proxy;
        JVector normal;
        float lambda;
        // The filter delegate is made once and reads the mask from this field, so it has to be set
        // before the cast.
        _rayLayers = layers;
        // An unlimited ray takes the overload without a length, so infinity is not handed to the
        // tree as a distance.
        bool treeHit = float.IsPositiveInfinity(maxDistance)
            ? _world.DynamicTree.RayCast(origin.ToJ(), dir.ToJ(), _rayFilter, s_positiveLambda, out proxy, out normal, out lambda)
            : _world.DynamicTree.RayCast(origin.ToJ(), dir.ToJ(), maxDistance, _rayFilter, s_positiveLambda, out proxy, out normal, out lambda);
        if (treeHit && proxy is RigidBodyShape hitShape && _byShape.TryGetValue(hitShape.ShapeId, out var hitCollider) && lambda <= best)
        {
            found = true;
            best = lambda;
            bestCollider = hitCollider;
            bestNormal = normal.ToN();
        }
        // Triggers are tried one by one after the tree. Since best already holds the reach or the
        // solid hit's distance, a trigger wins only when it is as near or nearer; with a wall at
        // 5, one at 4 replaces it and one at 6 does not.
        if (triggers == TriggerQuery.Collide)
        {
            foreach (var t in _colliders)
            {
                if (!t.IsTrigger || !layers.Contains(t.SceneObject.Layer)) continue;
                if (t.WorldVolume().RayCast(origin, dir, out float d, out var n) && d <= best)
                {
                    found = true;
                    best = d;
                    bestCollider = t;
                    bestNormal = n;
                }
            }
        }
        if (!found || bestCollider is null) return false;
        hit = new RaycastHit(bestCollider, origin + dir * best, bestNormal, best);
        return true;
    }

    /// <summary>Colliders overlapping an oriented box (half extents), in the order they were created.</summary>
    public Collider[] OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion orientation,
        LayerMask? mask = null, TriggerQuery triggers = TriggerQuery.Ignore)
    {
        var list = new List<Collider>();
        OverlapBox(center, halfExtents, orientation, list, mask, triggers);
        return list.ToArray();
    }

    /// <summary>
    /// Fills <paramref name="results"/> (cleared first) with the colliders overlapping an oriented
    /// box, in the order they were created; a caller that asks every frame keeps one list. Only
    /// colliders that <paramref name="only"/> accepts (when given) are tested and listed: the exact
    /// shape test, the costly part, is left out for the rest.
    /// </summary>
    public void OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, List<Collider> results,
        LayerMask? mask = null, TriggerQuery triggers = TriggerQuery.Ignore, Func<Collider, bool>? only = null)
    {
        results.Clear();
        EnsureStructure();
        var layers = mask ?? LayerMask.Everything;
        var volume = ColliderVolume.Box(center, orientation, Vector3.Abs(halfExtents));
        var found = _overlapFound;
        found.Clear();
        _candidates.Clear();
        var bounds = volume.Bounds();
        _world.DynamicTree.Query(_candidates, bounds);
        foreach (var proxy in _candidates)
        {
            if (proxy is not RigidBodyShape s || !_byShape.TryGetValue(s.ShapeId, out var c)) continue;
            // A collider can own many shapes, as a mesh does with its triangles. Once one of them
            // overlaps, the others are skipped before the costly test.
            if (found.Contains(c) || !layers.Contains(c.SceneObject.Layer)) continue;
            if (only is not null && !only(c)) continue;
            if (volume.Overlaps(s)) found.Add(c);
        }
        if (triggers == TriggerQuery.Collide)
        {
            foreach (var t in _colliders)
                if (t.IsTrigger && layers.Contains(t.SceneObject.Layer) && (only is null || only(t)) && volume.Overlaps(t.WorldVolume())) found.Add(t);
        }
        // The set gives no dependable order, so the results are sorted by creation order. Emptying
        // the set afterwards keeps it from holding on to colliders between calls.
        results.AddRange(found);
        found.Clear();
        results.Sort(s_byOrder);
    }

    private static readonly Comparison<Collider> s_byOrder = static (a, b) => a.Order.CompareTo(b.Order);
    private readonly HashSet<Collider> _overlapFound = new();

    /// <summary>The point of a collider nearest to a world point (the point itself when inside).</summary>
    public Vector3 ClosestPoint(Collider collider, Vector3 point)
    {
        // Other colliders are a single box or ball with an exact answer. A mesh has to be searched
        // shape by shape, which needs its shapes built first.
        if (collider is not MeshCollider) return collider.WorldVolume().ClosestPoint(point);
        EnsureStructure();
        var best = point;
        float bestDistance = float.PositiveInfinity;
        var query = SupportPrimitives.CreatePoint();
        JQuaternion identity = JQuaternion.Identity;
        JVector at = point.ToJ();
        foreach (var shape in collider.Shapes)
        {
            var body = shape.RigidBody;
            if (body is null) continue;
            JQuaternion ori = body.Orientation;
            JVector pos = body.Position;
            // The narrow phase gives false when the point touches the shape, and then the point is
            // its own nearest point. A mesh without any placed shape also hands the point back,
            // through the starting value of best.
            if (!NarrowPhase.Distance(query, shape, identity, ori, at, pos, out _, out var onShape, out _, out float distance))
                return point;
            if (distance < bestDistance)
            {
                bestDistance = distance;
                best = onShape.ToN();
            }
        }
        return best;
    }

    // ---- registration ----

    internal void Add(RigidBody body)
    {
        // A body that already has a Jitter body is left alone, so adding twice does no harm.
        // Shapes are not made here: the flags below leave that to EnsureStructure, which also
        // looks for the colliders and wheels that now belong to this body.
        if (body.Body is not null) return;
        var jb = _world.CreateRigidBody();
        jb.Tag = body;
        body.Configure(jb);
        Subscribe(jb);
        body.ShapesDirty = true;
        _bodies.Add(body);
        _ownersDirty = true;
        _structureDirty = true;
    }

    internal void Remove(RigidBody body)
    {
        if (body.Body is not { } jb) return;
        // Must come before the Jitter body is removed, since removal raises no end event and the
        // look-up and touch counts would keep stale entries.
        foreach (var c in body.Colliders) ForgetShapes(c);
        body.Colliders.Clear();
        body.Detach();
        _world.Remove(jb);
        _bodies.Remove(body);
        // The whole list is walked because body.Colliders lacks the body's triggers and the meshes
        // left out of a moving body. Each freed collider is rebuilt in the next structure pass,
        // under another body further up or as static geometry.
        foreach (var c in _colliders)
        {
            if (c.Owner != body) continue;
            c.Owner = null;
            c.NeedsRebuild = true;
        }
        foreach (var w in body.Wheels) w.Body = null;
        body.Wheels.Clear();
        _ownersDirty = true;
        _structureDirty = true;
    }

    internal void Add(Collider collider)
    {
        // The flag makes a second call do nothing. The collider joins the list at once, but its
        // shapes appear only when EnsureStructure next runs.
        if (collider.Registered) return;
        collider.Registered = true;
        collider.NeedsRebuild = true;
        InsertInCreationOrder(_colliders, collider);
        _ownersDirty = true;
        _structureDirty = true;
    }

    internal void Remove(Collider collider)
    {
        if (!collider.Registered) return;
        collider.Registered = false;
        _colliders.Remove(collider);
        ForgetShapes(collider);
        if (collider.StaticBody is { } sb)
        {
            _world.Remove(sb);
            collider.StaticBody = null;
        }
        if (collider.Owner is { } owner)
        {
            // The shapes are still on the owner's Jitter body at this point. Marking it dirty has
            // RebuildBody clear them, and until then their ids are no longer in the look-up, so
            // queries skip them.
            owner.ShapesDirty = true;
            owner.Colliders.Remove(collider);
        }
        collider.Owner = null;
        _structureDirty = true;
    }

    internal void Add(WheelCollider wheel)
    {
        if (_wheels.Contains(wheel)) return;
        InsertInCreationOrder(_wheels, wheel);
        _ownersDirty = true;
        _structureDirty = true;
    }

    internal void Remove(WheelCollider wheel)
    {
        if (!_wheels.Remove(wheel)) return;
        // The sprung masses are worked out again at once, because removing a wheel raises no dirty
        // flag that would lead to a rebuild.
        if (wheel.Body is { } b)
        {
            b.Wheels.Remove(wheel);
            WheelSolver.ComputeSprungMasses(b);
        }
        wheel.Body = null;
    }

    internal void MarkDirty(Collider collider)
    {
        collider.NeedsRebuild = true;
        _ownersDirty = true;
        _structureDirty = true;
    }

    internal void MarkDirty(RigidBody body)
    {
        // The owners flag stays as it is: this is for changes to the body itself, which do not
        // alter what belongs to it.
        body.ShapesDirty = true;
        _structureDirty = true;
    }

    /// <summary>Puts a body at its object's pose at once, stopped (see <see cref="RigidBody.Teleport"/>).</summary>
    internal void TeleportNow(RigidBody body)
    {
        if (body.Body is not { } jb) return;
        // This also records the pose as written, so the next SyncFromScene does not take the jump
        // for a move by a script.
        PlaceBodyAtTransform(body);
        if (jb.MotionType != MotionType.Static)
        {
            jb.Velocity = JVector.Zero;
            jb.AngularVelocity = JVector.Zero;
        }
        jb.SetActivationState(true);
    }

    // ---- the step ----

    internal void Step(float dt)
    {
        // The order matters. Shapes and owners must be current before poses are copied in, the
        // scene's moves must be in before Jitter advances, and triggers are tested last, against
        // the poses just reached.
        EnsureStructure();
        SyncFromScene(dt);
        _world.Step(dt, false);
        WriteToScene();
        DetectTriggers();
        StepCount++;
    }

    /// <summary>Sends this step's trigger reports (leaving, entering, staying), then its contact reports.</summary>
    internal void DispatchReports()
    {
        if (_pendingTriggers.Count > 0)
        {
            // Handlers run arbitrary game code, so a copy is walked and the list emptied first. A
            // report queued meanwhile waits for the next dispatch.
            var triggers = _pendingTriggers.ToArray();
            _pendingTriggers.Clear();
            // One pass per kind puts the exits of all pairs before any enter, so an object passing
            // from one trigger to the next hears that it left the first before it hears of the
            // second.
            foreach (var kind in new[] { TriggerKind.Exit, TriggerKind.Enter, TriggerKind.Stay })
            {
                foreach (var r in triggers)
                {
                    if (r.Kind != kind) continue;
                    DeliverTrigger(r.Kind, r.Trigger, r.Other);
                    DeliverTrigger(r.Kind, r.Other, r.Trigger);
                }
            }
        }
        if (_pendingContacts.Count > 0)
        {
            var contacts = _pendingContacts.ToArray();
            _pendingContacts.Clear();
            foreach (var c in contacts)
            {
                // Each side gets the normal that points toward itself. For a box A lying on ground
                // B the stored normal is (0, -1, 0), so the box receives (0, 1, 0) and the ground
                // (0, -1, 0).
                DeliverContact(c.A, new Contact(c.B, c.Point, -c.NormalTowardB));
                DeliverContact(c.B, new Contact(c.A, c.Point, c.NormalTowardB));
            }
        }
    }

    /// <summary>
    /// Jitter raises this inside its step, before it integrates. All suspensions act first, then
    /// gravity, then grip, so the tyres work on velocities that already contain this step's
    /// gravity.
    /// </summary>
    private void OnPreStep(TimeStep step)
    {
        float dt = step.StepDt;
        float g = Gravity.Length();
        var gravityStep = Gravity * dt;
        foreach (var b in _bodies)
            if (b.Wheels.Count > 0 && b.Body is not null) _wheelSolver.Suspend(b, dt, g);
        foreach (var b in _bodies)
        {
            if (b.Body is not { } jb || jb.MotionType != MotionType.Dynamic) continue;
            // A body on wheels gets its gravity here, before the tyres and brakes act, so that a
            // braked car holds on a slope. Other bodies leave it to the world's integration: any
            // velocity change of ours would keep them from ever falling asleep.
            bool own = b.UseGravity && b.Wheels.Count > 0;
            bool world = b.UseGravity && !own;
            // Decided anew each step, so a body that gains its first wheel or loses its last one
            // changes over without being counted twice or not at all.
            if (jb.AffectedByGravity != world) jb.AffectedByGravity = world;
            // Gravity as an impulse is mass times g times the step: 1000 kg over 0.02 s at 9.81
            // gives 196.2 downward. Sleeping bodies get none, and the false argument keeps the
            // call from waking anything.
            if (own && jb.IsActive) jb.ApplyImpulse((gravityStep * b.Mass).ToJ(), false);
        }
        foreach (var b in _bodies)
            if (b.Wheels.Count > 0 && b.Body is not null) _wheelSolver.Grip(b, dt);
    }

    private void SyncFromScene(float dt)
    {
        foreach (var c in _colliders)
        {
            if (c.StaticBody is not { } sb) continue;
            var t = c.Transform;
            // Nothing in the chain was written since the last placing: the pose is the same.
            long stamp = t.ChainStamp;
            if (stamp == c.SyncedStamp) continue;
            c.SyncedStamp = stamp;
            var scale = t.LossyScale;
            // Scale is built into the shapes, so a new scale needs new shapes. RebuildStatic
            // leaves _colliders itself untouched, which allows the call inside this loop.
            if (scale != c.SyncedScale)
            {
                RebuildStatic(c);
                continue;
            }
            var p = t.Position;
            var r = t.WorldRotation;
            // The stamp may change although the pose ends up the same, and then the Jitter body
            // need not be touched.
            if (p == c.SyncedPosition && r == c.SyncedRotation) continue;
            sb.Position = p.ToJ();
            sb.Orientation = r.ToJ();
            c.SyncedPosition = p;
            c.SyncedRotation = r;
        }

        foreach (var b in _bodies)
        {
            if (b.Body is not { } jb) continue;
            var t = b.Transform;
            var p = t.Position;
            var r = t.WorldRotation;
            // The exact comparison works because WrittenPosition and WrittenRotation hold what the
            // transform itself gave back after the last write; any difference comes from
            // elsewhere.
            bool moved = p != b.WrittenPosition || r != b.WrittenRotation;
            b.MovedThisStep = false;
            if (jb.MotionType == MotionType.Kinematic)
            {
                if (b.MoveTargetPosition is null && b.MoveTargetRotation is null && !moved) continue;
                // An explicit move target wins over a pose written to the transform, and position
                // and rotation are chosen separately, so a target for one can go with a transform
                // write for the other.
                var targetPos = b.MoveTargetPosition ?? (moved ? p : b.WrittenPosition);
                var targetRot = b.MoveTargetRotation ?? (moved ? r : b.WrittenRotation);
                // A move target has not reached the transform yet, so WriteToScene has to write
                // it. After a plain transform write the scene already shows the pose.
                b.WriteAfterMove = b.MoveTargetPosition is not null || b.MoveTargetRotation is not null;
                b.MoveTargetPosition = null;
                b.MoveTargetRotation = null;
                b.TargetRotation = targetRot;
                // Jitter's position is the centre of mass, so the offset, turned by the target
                // rotation, is added to the object's position.
                b.TargetBodyPosition = targetPos + Vector3.Transform(b.ComOffset, targetRot);
                // The body travels to its target during the step rather than jumping there, so
                // that what it meets feels its speed. A target 0.1 away with a step of 0.02 gives
                // a speed of 5. The step must be longer than zero.
                jb.Velocity = ((b.TargetBodyPosition - jb.Position.ToN()) / dt).ToJ();
                jb.AngularVelocity = JitterMath.AngularVelocity(jb.Orientation.ToN(), targetRot, dt).ToJ();
                jb.SetActivationState(true);
                b.MovedThisStep = true;
            }
            else if (moved)
            {
                // A script put the object somewhere else: the body follows at once, keeping its velocity.
                PlaceBodyAtTransform(b);
                jb.SetActivationState(true);
            }
        }
    }

    private void WriteToScene()
    {
        foreach (var b in _bodies)
        {
            if (b.Body is not { } jb) continue;
            if (jb.MotionType == MotionType.Kinematic && b.MovedThisStep)
            {
                // The body is set exactly on its target, which removes integration error, and
                // stopped, so it does not drift on in a later step without a new target.
                jb.Position = b.TargetBodyPosition.ToJ();
                jb.Orientation = b.TargetRotation.ToJ();
                jb.Velocity = JVector.Zero;
                jb.AngularVelocity = JVector.Zero;
                b.MovedThisStep = false;
                if (!b.WriteAfterMove)
                {
                    b.WrittenPosition = b.Transform.Position;
                    b.WrittenRotation = b.Transform.WorldRotation;
                    continue;
                }
            }
            else if (!jb.IsActive && b.Transform.Position == b.WrittenPosition && b.Transform.WorldRotation == b.WrittenRotation)
            {
                // A sleeping body whose object still stands where it was last written needs no
                // work. If a parent has carried the object along, the test fails and the body's
                // own pose is written back.
                continue;
            }
            var rot = jb.Orientation.ToN();
            var t = b.Transform;
            t.WorldRotation = rot;
            t.Position = jb.Position.ToN() - Vector3.Transform(b.ComOffset, rot);
            // The pose is read back from the transform rather than kept from Jitter. The transform
            // may round what it stores, and SyncFromScene would take that rounding for a move by a
            // script.
            b.WrittenPosition = t.Position;
            b.WrittenRotation = t.WorldRotation;
        }
    }

    // ---- structure ----

    private void EnsureStructure()
    {
        if (!_structureDirty) return;
        // Lowered before the work starts, so a change marked while the pass runs is kept for the
        // next one.
        _structureDirty = false;
        if (_ownersDirty)
        {
            _ownersDirty = false;
            foreach (var c in _colliders)
            {
                var owner = LiveBodyAbove(c.SceneObject);
                if (owner == c.Owner) continue;
                // Both bodies are marked: the old one still carries the collider's shapes and the
                // new one lacks them.
                if (c.Owner is { } old) old.ShapesDirty = true;
                c.Owner = owner;
                if (owner is not null) owner.ShapesDirty = true;
                c.NeedsRebuild = true;
            }
            // Wheel lists are refilled from nothing, so a wheel moved to another parent does not
            // stay with its former body. Bodies with wheels are then marked dirty, which has
            // RebuildBody work out their sprung masses.
            foreach (var b in _bodies) b.Wheels.Clear();
            foreach (var w in _wheels)
            {
                w.Body = LiveBodyAbove(w.SceneObject);
                w.Body?.Wheels.Add(w);
            }
            foreach (var b in _bodies) b.ShapesDirty |= b.Wheels.Count > 0;
        }
        foreach (var c in _colliders)
        {
            // This pass sorts each changed collider into solid on a body, solid without one, or
            // trigger. It has to come before the pass over the bodies, because it marks the owners
            // that pass rebuilds.
            if (!c.NeedsRebuild) continue;
            c.NeedsRebuild = false;
            if (c.Owner is { } owner && !c.IsTrigger)
            {
                owner.ShapesDirty = true;
                RemoveStatic(c);
            }
            else if (!c.IsTrigger && c.Owner is null)
            {
                RebuildStatic(c);
            }
            else
            {
                // A trigger keeps no shapes. Its owner is marked as well, since the collider may
                // have been solid until now and its old shapes would still be on the body.
                ForgetShapes(c);
                RemoveStatic(c);
                if (c.Owner is { } o) o.ShapesDirty = true;
            }
        }
        foreach (var b in _bodies)
        {
            if (!b.ShapesDirty) continue;
            b.ShapesDirty = false;
            RebuildBody(b);
        }
        if (!_triggersRehearsed) RehearseTriggers();
    }

    /// <summary>
    /// Runs the trigger tests and the bookkeeping of their reports once, on nothing, as soon as the
    /// world holds a trigger and a shape: the code they need is compiled then, while the level
    /// loads, rather than in the frame the car first reaches a trigger (its bay, most often), which
    /// that stalled by a few milliseconds. Nothing is reported and no state is kept.
    /// </summary>
    private void RehearseTriggers()
    {
        Collider? trigger = null;
        foreach (var c in _colliders)
        {
            if (c.IsTrigger)
            {
                trigger = c;
                break;
            }
        }
        if (trigger is null) return;
        foreach (var body in _world.RigidBodies)
        {
            foreach (var shape in body.Shapes)
            {
                if (!_byShape.TryGetValue(shape.ShapeId, out var other)) continue;
                // Set only once a shape has been found. A world that has a trigger but nothing
                // solid tries again at the next structure change.
                _triggersRehearsed = true;
                // A box partly in the shape takes the overlap test through all its stages; the
                // trigger's own volume against a box tests what two trigger volumes meeting use.
                var box = shape.WorldBoundingBox;
                var probe = ColliderVolume.Box(((box.Min + box.Max) * 0.5f).ToN() + new Vector3(0.1f, 0.2f, 0.3f), Quaternion.Identity, new Vector3(0.5f));
                var pair = (trigger, other);
                var pairs = new HashSet<(Collider Trigger, Collider Other)>();
                // The single bar runs both overlap tests whatever the first one gives. The pair is
                // then added regardless of the outcome, so the report loop has something to walk.
                if (!pairs.Contains(pair) && (probe.Overlaps(shape) | trigger.WorldVolume().Overlaps(probe))) pairs.Add(pair);
                pairs.Add(pair);
                var reports = new List<TriggerReport>();
                foreach (var p in pairs) reports.Add(new TriggerReport(TriggerKind.Enter, p.Trigger, p.Other));
                _ = reports.ToArray();
                reports.Clear();
                pairs.Clear();
                return;
            }
        }
    }

    private static RigidBody? LiveBodyAbove(SceneObject obj)
    {
        // The search starts at the object itself and climbs, so the nearest body wins. A RigidBody
        // component without a Jitter body is passed over in favour of one further up.
        for (var t = obj.Transform; t is not null; t = t.Parent)
            foreach (var c in t.SceneObject.Components)
                if (c is RigidBody b && b.Body is not null) return b;
        return null;
    }

    private void RebuildBody(RigidBody b)
    {
        var jb = b.Body!;
        foreach (var c in b.Colliders) ForgetShapes(c);
        b.Colliders.Clear();
        // Preserve leaves mass and inertia alone while shapes come and go; they are set once, when
        // the full set of shapes is known.
        jb.ClearShapes(MassInertiaUpdateMode.Preserve);

        var t = b.Transform;
        var rot = t.WorldRotation;
        var framePos = t.TransformPoint(b.CenterOfMass);
        // The offset is kept in the object's unturned frame but in world units, with scale already
        // included. If the object stands unturned at (0, 10, 0) and the centre of mass lands at
        // (0, 9.5, 0), the offset is (0, -0.5, 0).
        b.ComOffset = Vector3.Transform(framePos - t.Position, Quaternion.Inverse(rot));
        bool convex = false;
        foreach (var c in _colliders)
        {
            if (c.Owner != b || c.IsTrigger) continue;
            if (c is MeshCollider && jb.MotionType == MotionType.Dynamic)
            {
                WarnOnce($"mesh on body {b.SceneObject.Name}", $"{c} is a mesh collider on the moving body '{b.SceneObject.Name}'; only static and kinematic bodies can use meshes, so it is left out.");
                continue;
            }
            _shapeScratch.Clear();
            // Shapes are laid out around the centre of mass and not the object's origin, to match
            // the position given to the Jitter body below.
            c.CreateShapes(_shapeScratch, framePos, rot);
            foreach (var s in _shapeScratch)
            {
                jb.AddShape(s, MassInertiaUpdateMode.Preserve);
                _byShape[s.ShapeId] = c;
                c.Shapes.Add(s);
                convex |= s is not TriangleShape;
            }
            b.Colliders.Add(c);
        }
        // Triangles enclose no volume to take inertia from, so a body with nothing else, or with
        // no shapes at all, gets unit inertia and its own mass. The same fallback serves when
        // Jitter refuses the inertia it computes.
        if (convex)
        {
            try
            {
                jb.SetMassInertia(b.Mass);
            }
            catch (ArgumentException)
            {
                var unit = JSymmetricMatrix.Identity;
                jb.SetMassInertia(unit, b.Mass);
            }
        }
        else
        {
            var unit = JSymmetricMatrix.Identity;
            jb.SetMassInertia(unit, b.Mass);
        }
        // The body takes the object's current pose and the pose is recorded as written, so a
        // rebuild is not followed by a second placing in SyncFromScene. Velocities are left as
        // they were.
        jb.Position = framePos.ToJ();
        jb.Orientation = rot.ToJ();
        b.WrittenPosition = t.Position;
        b.WrittenRotation = t.WorldRotation;
        jb.SetActivationState(true);
        WheelSolver.ComputeSprungMasses(b);
    }

    private void RebuildStatic(Collider c)
    {
        ForgetShapes(c);
        RemoveStatic(c);
        var t = c.Transform;
        var pos = t.Position;
        var rot = t.WorldRotation;
        _shapeScratch.Clear();
        c.CreateShapes(_shapeScratch, pos, rot);
        // These values describe the pose and scale the shapes were made for. SyncFromScene
        // compares against them to choose between doing nothing, moving the body and rebuilding
        // it.
        c.SyncedPosition = pos;
        c.SyncedRotation = rot;
        c.SyncedScale = t.LossyScale;
        c.SyncedStamp = t.ChainStamp;
        // A collider that yields no shapes gets no Jitter body, and SyncFromScene then skips it
        // until something marks it dirty again.
        if (_shapeScratch.Count == 0) return;
        var sb = _world.CreateRigidBody();
        sb.Tag = c;
        sb.MotionType = MotionType.Static;
        sb.Friction = 0.6f;
        foreach (var s in _shapeScratch)
        {
            sb.AddShape(s, MassInertiaUpdateMode.Preserve);
            _byShape[s.ShapeId] = c;
            c.Shapes.Add(s);
        }
        sb.Position = pos.ToJ();
        sb.Orientation = rot.ToJ();
        Subscribe(sb);
        c.StaticBody = sb;
    }

    private void RemoveStatic(Collider c)
    {
        if (c.StaticBody is not { } sb) return;
        // Done while the shapes are still listed on the collider, so their ids and contacts are
        // dropped before the Jitter body goes.
        ForgetShapes(c);
        _world.Remove(sb);
        c.StaticBody = null;
    }

    /// <summary>Drops a collider's shapes from the look-up and ends its contacts (removal raises no end event).</summary>
    private void ForgetShapes(Collider c)
    {
        foreach (var s in c.Shapes) _byShape.Remove(s.ShapeId);
        c.Shapes.Clear();
        if (_arbiters.Count == 0) return;
        List<ArbiterKey>? gone = null;
        foreach (var (key, pair) in _arbiters)
            if (pair.A == c || pair.B == c) (gone ??= new()).Add(key);
        if (gone is null) return;
        // The keys were gathered first so that the dictionary is not changed while it is walked.
        // With every touch of this collider ended, a rebuilt collider that still touches something
        // is reported as a new contact.
        foreach (var key in gone)
        {
            var pair = _arbiters[key];
            _arbiters.Remove(key);
            Untouch(pair.A, pair.B);
        }
    }

    private void PlaceBodyAtTransform(RigidBody b)
    {
        var jb = b.Body!;
        var t = b.Transform;
        var rot = t.WorldRotation;
        // Relies on the centre of mass offset from the last RebuildBody. Velocity is not touched,
        // so a caller that wants the body stopped clears it itself.
        jb.Position = (t.Position + Vector3.Transform(b.ComOffset, rot)).ToJ();
        jb.Orientation = rot.ToJ();
        b.WrittenPosition = t.Position;
        b.WrittenRotation = rot;
    }

    private static void InsertInCreationOrder<T>(List<T> list, T item) where T : Component
    {
        // Searching from the end is quick for the usual newest item. Into orders 1, 4, 9 an item
        // of order 5 goes between 4 and 9, and one of equal order goes after those already there.
        int i = list.Count;
        while (i > 0 && list[i - 1].Order > item.Order) i--;
        list.Insert(i, item);
    }

    private void WarnOnce(string key, string text)
    {
        // Add gives false for a key already seen, so each key is logged once in the life of this
        // world.
        if (_warned.Add(key)) Log.Warning(text);
    }

    // ---- wheels ----

    internal bool RaycastForWheel(Vector3 origin, Vector3 direction, float length, JBody own,
        out Collider collider, out Vector3 point, out Vector3 normal, out float distance)
    {
        // The outputs mean something only when the result is true; on a miss the collider is null
        // despite its type.
        collider = null!;
        point = default;
        normal = default;
        distance = 0f;
        _wheelRayOwner = own;
        // No structure check is made here: wheel rays depend on Step having brought the tree up to
        // date. The direction should have unit length, so that the returned distance is a length
        // in world units.
        bool treeHit = _world.DynamicTree.RayCast(origin.ToJ(), direction.ToJ(), length, _wheelRayFilter, s_positiveLambda, out var proxy, out var n, out float lambda);
        _wheelRayOwner = null;
        if (!treeHit) return false;
        if (proxy is not RigidBodyShape shape || !_byShape.TryGetValue(shape.ShapeId, out var c)) return false;
        collider = c;
        distance = lambda;
        point = origin + direction * lambda;
        normal = n.ToN();
        // A normal too short to use is replaced by one facing back along the ray, so the caller
        // does not receive a zero vector.
        if (normal.LengthSquared() < 1e-8f) normal = -direction;
        return true;
    }

    // Ray filters made once: the ray's parameters sit in fields for the length of one cast.
    private static readonly DynamicTree.RayCastFilterPost s_positiveLambda = static result => result.Lambda > 0f;
    private DynamicTree.RayCastFilterPre? _wheelRayFilter;
    private DynamicTree.RayCastFilterPre? _rayFilter;
    private JBody? _wheelRayOwner;
    private LayerMask _rayLayers;

    private bool WheelRayFilter(IDynamicTreeProxy proxy) =>
        proxy is RigidBodyShape s && s.RigidBody != _wheelRayOwner && _byShape.ContainsKey(s.ShapeId);

    private bool RayFilter(IDynamicTreeProxy proxy) =>
        proxy is RigidBodyShape s && _byShape.TryGetValue(s.ShapeId, out var c) && _rayLayers.Contains(c.SceneObject.Layer);

    // ---- contacts ----

    private void Subscribe(JBody jb)
    {
        jb.BeginCollide += OnBeginCollide;
        jb.EndCollide += OnEndCollide;
    }

    private void OnBeginCollide(Arbiter arbiter)
    {
        ref var data = ref arbiter.Handle.Data;
        var key = data.Key;
        // Both bodies raise the event for the same pair of shapes.
        if (_arbiters.ContainsKey(key)) return;
        if (!_byShape.TryGetValue(key.Key1, out var a) || !_byShape.TryGetValue(key.Key2, out var b)) return;
        _arbiters[key] = (a, b);
        // The count uses the sorted pair, so both orders of two colliders share one entry. The
        // report keeps a and b as they came, because the normal runs from a to b.
        var pair = Ordered(a, b);
        int count = _touching.GetValueOrDefault(pair) + 1;
        _touching[pair] = count;
        if (count != 1) return;

        Vector3 point;
        Vector3 normal;
        // The first contact slot gives the point relative to the first body. When that slot is not
        // in use, the midpoint between the bodies and the line joining them stand in for it.
        if ((data.UsageMask & ContactData.MaskContact0) != 0)
        {
            point = arbiter.Body1.Position.ToN() + data.Contact0.RelativePosition1.ToN();
            normal = data.Contact0.Normal.ToN();
        }
        else
        {
            point = (arbiter.Body1.Position.ToN() + arbiter.Body2.Position.ToN()) * 0.5f;
            normal = Vector3.Normalize(arbiter.Body2.Position.ToN() - arbiter.Body1.Position.ToN());
        }
        // The shape with the smaller id is the first body's; the normal points from it to the other.
        _pendingContacts.Add(new ContactReport(a, b, point, normal));
    }

    private void OnEndCollide(Arbiter arbiter)
    {
        var key = arbiter.Handle.Data.Key;
        // Both bodies may raise the end event, and ForgetShapes may have ended the pair already.
        // Only the call that still finds the key lowers the touch count.
        if (!_arbiters.Remove(key, out var pair)) return;
        Untouch(pair.A, pair.B);
    }

    private void Untouch(Collider a, Collider b)
    {
        var pair = Ordered(a, b);
        if (!_touching.TryGetValue(pair, out int count)) return;
        if (count <= 1) _touching.Remove(pair);
        else _touching[pair] = count - 1;
    }

    private static (Collider, Collider) Ordered(Collider a, Collider b) => a.Order <= b.Order ? (a, b) : (b, a);

    private void DeliverContact(Collider side, Contact contact)
    {
        var obj = side.SceneObject;
        CallBehaviours(obj, contact, static (b, c) => b.CallContactBegin(c), "contact begin");
        // The object carrying the collider hears first, then the object of its body when that is a
        // different one, so a script on a car's root learns of touches on its child parts.
        var bodyObj = side.Owner?.SceneObject;
        if (bodyObj is not null && bodyObj != obj) CallBehaviours(bodyObj, contact, static (b, c) => b.CallContactBegin(c), "contact begin");
    }

    // ---- triggers ----

    private void DetectTriggers()
    {
        (_inside, _now) = (_now, _inside);
        // The two sets change places each step, which avoids making new ones. The one swapped in
        // still holds pairs from two steps ago and has to be emptied.
        _now.Clear();
        var tree = _world.DynamicTree;
        for (int i = 0; i < _colliders.Count; i++)
        {
            var t = _colliders[i];
            if (!t.IsTrigger) continue;
            var volume = t.WorldVolume();
            var bounds = volume.Bounds();
            _candidates.Clear();
            tree.Query(_candidates, bounds);
            foreach (var proxy in _candidates)
            {
                if (proxy is not RigidBodyShape s || !_byShape.TryGetValue(s.ShapeId, out var other)) continue;
                // Two pieces of static geometry never report; nor do parts of one body.
                if (t.Owner is null && other.Owner is null) continue;
                if (t.Owner is not null && t.Owner == other.Owner) continue;
                var pair = (t, other);
                // One overlapping shape is enough for the pair, so the remaining shapes of the
                // same collider skip the exact test.
                if (_now.Contains(pair)) continue;
                if (volume.Overlaps(s)) _now.Add(pair);
            }
            if (t.Owner is null) continue;
            // A trigger on a body also meets the other trigger volumes.
            foreach (var u in _colliders)
            {
                if (u == t || !u.IsTrigger || u.Owner == t.Owner) continue;
                // When both triggers are on bodies, the pair comes up from either side and is
                // tested only from the older one. A trigger without a body does not reach this
                // loop as t, so it is always tested from here.
                if (u.Owner is not null && u.Order < t.Order) continue;
                var pair = u.Order < t.Order ? (u, t) : (t, u);
                if (_now.Contains(pair)) continue;
                if (volume.Overlaps(u.WorldVolume())) _now.Add(pair);
            }
        }
        // (_inside now holds the previous step's overlaps.)
        foreach (var pair in _inside)
            if (!_now.Contains(pair)) _pendingTriggers.Add(new TriggerReport(TriggerKind.Exit, pair.Trigger, pair.Other));
        // A pair in both sets stays, and one found only now enters. A pair whose collider has been
        // removed since the last step is missing from _now and was queued as an exit above.
        foreach (var pair in _now)
            _pendingTriggers.Add(new TriggerReport(_inside.Contains(pair) ? TriggerKind.Stay : TriggerKind.Enter, pair.Trigger, pair.Other));
    }

    private void DeliverTrigger(TriggerKind kind, Collider side, Collider other)
    {
        Action<Behaviour, Collider> call = kind switch
        {
            TriggerKind.Enter => static (b, o) => b.CallTriggerEntered(o),
            TriggerKind.Stay => static (b, o) => b.CallTriggerStay(o),
            _ => static (b, o) => b.CallTriggerLeft(o),
        };
        string what = kind switch { TriggerKind.Enter => "trigger enter", TriggerKind.Stay => "trigger stay", _ => "trigger exit" };
        var obj = side.SceneObject;
        CallBehaviours(obj, other, call, what);
        // A collider removed between the step and the dispatch has lost its owner, so the body is
        // looked up through the parents to let its object hear the report too.
        var bodyObj = (side.Owner ?? LiveBodyAbove(obj))?.SceneObject;
        if (bodyObj is not null && bodyObj != obj) CallBehaviours(bodyObj, other, call, what);
    }

    // The argument rides along instead of being captured, so a report makes no closure.
    private void CallBehaviours<T>(SceneObject obj, T argument, Action<Behaviour, T> call, string what)
    {
        if (obj.IsDestroyed) return;
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            // Components that are not behaviours, or are not live at this moment, are skipped.
            // Count is read again on each round, so behaviours added by a handler are reached as
            // well.
            if (components[i] is not Behaviour b || !b.Live) continue;
            // Destruction waits for the end of the phase, so the list only grows while we walk it.
            _runtime.Guard(b, what, argument, call);
        }
    }
}
