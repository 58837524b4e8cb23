using System.Diagnostics;
using System.Numerics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace RampFling.Engine.Physics;

/// <summary>
/// The rigid-body world of one engine, over Jitter2: stepped once per fixed step, single-threaded, so the
/// same start gives the same result. Components register themselves when enabled; the world keeps their
/// Jitter bodies in step with their Transforms.
/// </summary>
public sealed partial class PhysicsWorld : IDisposable
{
    /// <summary>A kinematic body that jumps faster than this between steps is teleported, not swept.</summary>
    private const float TeleportSpeed = 600f;

    private readonly GameEngine engine;
    private readonly World native;
    private readonly List<Rigidbody> bodies = [];
    private readonly List<Collider> staticColliders = [];
    private readonly List<RigidBodyShape> shapeScratch = [];
    private readonly ShapeOwnerMap shapeOwners = new();
    private int nextId = 1;
    private float dampingStep = 0.02f;
    private bool depthsDirty;
    private bool disposed;

    // Grows whenever Jitter's contacts, or what the contact scan reads beside them (body poses, shape owners),
    // may have changed; a step that changed none of it finds the same contacts as the scan before.
    private int contactInputs;

    // The part of contactInputs that cannot touch a sleeping contact: Jitter's own steps, and poses written to
    // bodies with no contacts.
    private int unfeltInputs;
    private int depthsAt = -1;

    internal PhysicsWorld(GameEngine engine)
    {
        this.engine = engine;
        native = new World
        {
            SubstepCount = 4,
            SolverIterations = (6, 2),
            // Sweep only what moves fast; sweeping resting pairs costs without need.
            CcdVelocityThreshold = 4f,
            // The regular solver takes contacts in the order of a hash table seeded per process, so the
            // same start gave a different jump in every process; this one sorts them by shape ids.
            SolveMode = SolveMode.Deterministic,
        };
        native.BroadPhaseFilter = new PairFilter(this);
        native.NarrowPhaseFilter = new ContactFilter();
        native.PreStep += GateSweeps;
        rayPre = RayPreFilter;
        ReserveContactPairs();
        NativeCapacity.ReserveArbiters(native);
        NativeCapacity.ShrinkPairSet(native);
    }

    /// <summary>The current engine's world.</summary>
    public static PhysicsWorld Current => GameEngine.RequireCurrent().Physics;

    /// <summary>Written to the simulation at every step. Default value: (0, -9.81, 0).</summary>
    public Vector3 Gravity { get; set; } = new(0, -9.81f, 0);

    /// <summary>Solver substeps per step: more hold heavy-on-light stacks (a released 5000-fold ragdoll on a car) better and cost more. Default value: 4.</summary>
    public int Substeps
    {
        get => native.SubstepCount;
        set => native.SubstepCount = Math.Clamp(value, 1, 16);
    }

    /// <summary>Solver and relaxation iterations per substep. Default value: (6, 2).</summary>
    public (int Solver, int Relaxation) SolverIterations
    {
        get => native.SolverIterations;
        set => native.SolverIterations = (Math.Max(1, value.Solver), Math.Max(0, value.Relaxation));
    }

    /// <summary>Steps run so far.</summary>
    public int StepCount { get; private set; }

    /// <summary>Steps that ran Jitter2's own step: not those where every body slept.</summary>
    public int NativeSteps { get; private set; }

    /// <summary>Stopwatch ticks spent inside Jitter2's own step so far, for telling the solver's cost from the bridge's.</summary>
    public long NativeStepTicks { get; private set; }

    /// <summary>Rigid bodies in the world, parents before children.</summary>
    public IReadOnlyList<Rigidbody> Bodies => bodies;

    internal World Native => native;

    internal GameEngine Engine => engine;

    internal static PhysicsWorld? Of(Component c)
    {
        var w = c.GameObject.Engine.Physics;
        return w.disposed ? null : w;
    }

    internal void Step(float dt)
    {
        if (disposed || !(dt > 0))
            return;
        StepCount++;
        DropUndelivered();
        RemoveStaleParked();
        native.Gravity = Gravity;
        if (dt != dampingStep)
        {
            dampingStep = dt;
            foreach (var rb in bodies)
                ApplyDamping(rb);
        }
        BuildPendingJoints();
        SyncStatics();
        if (QuietSteps && StillAsleep())
        {
            // Nothing to write either way, nothing to solve: only the kept contacts are heard again.
            QuietStepCount++;
            triggerHits.Clear();
        }
        else
        {
            SyncBodiesIn(dt);
            GuardFastLandings(dt);
            triggerHits.Clear();
            // A world with every body asleep has nothing to solve and no new contact or trigger to find; its
            // contacts stay as the last step left them, so the events go on as before without the native step.
            if (AnyAwake())
            {
                var start = Stopwatch.GetTimestamp();
                native.Step(dt, false);
                NativeStepTicks += Stopwatch.GetTimestamp() - start;
                NativeSteps++;
                contactInputs++;
                unfeltInputs++;
            }
            SyncBodiesOut();
        }
        ScanContacts();
        ScanTriggers();
    }

    /// <summary>Off, every step walks the bodies in and out one by one: what the quiet steps must equal, for comparing.</summary>
    internal bool QuietSteps { get; set; } = true;

    /// <summary>Steps that found the world still asleep and wrote nothing in or out.</summary>
    internal int QuietStepCount { get; private set; }

    /// <summary>
    /// Every body asleep with its pose written out, none moved by the game since, no kinematic body still
    /// coming to a stop and no wake-up asked for: the steps in and out would then write nothing, the fast-landing
    /// guard skip every body and Jitter's step be skipped. One walk tells it, and takes the pre-step velocities
    /// (a sleeper's can still be set by hand) as the walk in would.
    /// </summary>
    private bool StillAsleep()
    {
        if (native.Islands.ActiveCount > 0 || depthsDirty || depthsAt != engine.ParentChanges)
            return false;
        for (var i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            var nb = rb.Native!;
            // A body let go keeps its last kinematic mark, which the walk in reads only while it is kinematic.
            if (nb.IsActive || rb.Transform.ChangeVersion != rb.SyncedVersion || (rb.IsKinematic ? rb.KinematicMoving : !rb.WrittenAsleep))
                return false;
            rb.PreStepVelocity = nb.Velocity;
        }
        return true;
    }

    public void Dispose()
    {
        if (disposed)
            return;
        disposed = true;
        native.Dispose();
    }

    internal void Register(Rigidbody rb)
    {
        engine.ListenerChanges++;
        if (rb.Native is not null)
            return;
        // Kept across re-registration: ignored pairs are keyed by it.
        if (rb.Id == 0)
            rb.Id = nextId++;
        var t = rb.Transform;
        var nb = native.CreateRigidBody();
        NativeCapacity.Reserve(nb);
        NativeCapacity.ReserveIslands(native);
        nb.Tag = rb;
        nb.Position = t.Position;
        nb.Orientation = t.Rotation;
        rb.Native = nb;
        nb.AffectedByGravity = rb.UseGravity;
        nb.AllowedMotion = Rigidbody.ToMotionAxes(rb.Constraints);
        nb.EnableCcd = rb.ContinuousCollision;
        if (rb.SleepChanged)
            rb.ApplySleep(nb);
        ApplyDamping(rb);

        // Colliders below that now belong to this body leave wherever they were.
        foreach (var c in rb.GameObject.GetComponentsInChildren<Collider>())
        {
            if (c.IsActiveAndEnabled && c.FindBody() == rb)
            {
                DetachCollider(c, rebuild: false);
                c.Body = rb;
                c.InWorld = true;
                rb.Colliders.Add(c);
            }
        }
        RebuildBody(rb);
        ApplyMotionType(rb);
        var (v, w) = rb.TakePending();
        if (!rb.IsKinematic)
        {
            nb.Velocity = v;
            nb.AngularVelocity = w;
        }
        rb.KinematicTarget = nb.Position;
        rb.KinematicRotation = t.Rotation;
        rb.SyncedVersion = t.ChangeVersion;
        rb.Depth = DepthOf(t);
        bodies.Add(rb);
        depthsDirty = true;
        contactInputs++;
        OnBodyRegistered(rb);
    }

    internal void Unregister(Rigidbody rb)
    {
        engine.ListenerChanges++;
        var nb = rb.Native;
        if (nb is null)
            return;
        OnBodyUnregistering(rb);
        rb.KeepPending(nb.Velocity, nb.AngularVelocity);
        foreach (var c in rb.Colliders)
        {
            ForgetShapes(c);
            c.InWorld = false;
            c.Body = null;
        }
        var orphans = rb.Colliders.ToArray();
        rb.Colliders.Clear();
        native.Remove(nb);
        rb.Native = null;
        bodies.Remove(rb);
        contactInputs++;

        // Colliders still active go to the next body up, or become static.
        foreach (var c in orphans)
        {
            if (c.IsActiveAndEnabled && !c.IsDestroyed)
                AttachCollider(c);
        }
    }

    internal void AttachCollider(Collider c)
    {
        engine.ListenerChanges++;
        if (c.InWorld || c.IsDestroyed)
            return;
        var rb = c.FindBody();
        if (rb is not null)
        {
            // A body not registered yet picks its colliders up when it is.
            if (rb.Native is null)
                return;
            c.Id = c.Id == 0 ? nextId++ : c.Id;
            c.Body = rb;
            c.InWorld = true;
            rb.Colliders.Add(c);
            RebuildBody(rb);
            return;
        }
        c.Id = c.Id == 0 ? nextId++ : c.Id;
        c.InWorld = true;
        BuildStatic(c);
        staticColliders.Add(c);
    }

    internal void DetachCollider(Collider c) => DetachCollider(c, rebuild: true);

    private void DetachCollider(Collider c, bool rebuild)
    {
        engine.ListenerChanges++;
        if (!c.InWorld)
        {
            c.Id = c.Id == 0 ? nextId++ : c.Id;
            return;
        }
        c.InWorld = false;
        var rb = c.Body;
        if (rb is not null)
        {
            c.Body = null;
            rb.Colliders.Remove(c);
            ForgetShapes(c);
            if (rebuild)
                RebuildBody(rb);
            return;
        }
        var parkedNow = TryPark(c);
        ForgetShapes(c);
        if (!parkedNow && c.StaticBody is { } sb)
        {
            native.Remove(sb);
            staticChanges++;
        }
        c.StaticBody = null;
        staticColliders.Remove(c);
    }

    internal void RebuildCollider(Collider c)
    {
        if (!c.InWorld)
            return;
        if (c.Body is { } rb)
        {
            RebuildBody(rb);
            return;
        }
        ForgetShapes(c);
        if (c.StaticBody is { } sb)
        {
            native.Remove(sb);
            staticChanges++;
        }
        c.StaticBody = null;
        BuildStatic(c);
    }

    private void BuildStatic(Collider c)
    {
        if (TryReclaim(c))
            return;
        var t = c.Transform;
        staticChanges++;
        var sb = native.CreateRigidBody();
        sb.Tag = c;
        sb.Position = t.Position;
        sb.Orientation = t.Rotation;
        sb.MotionType = MotionType.Static;
        sb.Friction = c.Friction;
        sb.Restitution = c.Bounciness;
        shapeScratch.Clear();
        var scale = t.LossyScale;
        c.CreateShapes(shapeScratch, Vector3.Zero, Quaternion.Identity, scale);
        if (shapeScratch.Count > 0)
            sb.AddShapes(shapeScratch, MassInertiaUpdateMode.Preserve);
        RememberShapes(c);
        c.StaticBody = sb;
        c.SyncedVersion = t.ChangeVersion;
        c.SyncedScale = scale;
    }

    /// <summary>Rebuilds every shape of a body from its colliders, the centre of mass and the inertia.</summary>
    internal void RebuildBody(Rigidbody rb)
    {
        var nb = rb.Native;
        if (nb is null)
            return;
        // The Transform is current: written after every step, or just moved by the game.
        var t = rb.Transform;
        var rot = t.Rotation;
        var pivot = t.Position;
        var inv = Quaternion.Inverse(rot);

        foreach (var c in rb.Colliders)
            ForgetShapes(c);
        if (nb.Shapes.Count > 0)
            nb.ClearShapes(MassInertiaUpdateMode.Preserve);

        var com = rb.CenterOfMassOverride ?? Vector3.Zero;
        if (rb.CenterOfMassOverride is null)
        {
            var total = 0f;
            var sum = Vector3.Zero;
            foreach (var c in rb.Colliders)
            {
                if (c.IsTrigger)
                    continue;
                var ct = c.Transform;
                var vol = c.Volume(ct.LossyScale);
                sum += vol * Vector3.Transform(ct.TransformPoint(c.LocalCenter) - pivot, inv);
                total += vol;
            }
            if (total > 0)
                com = sum / total;
        }
        rb.ComLocal = com;

        Collider? first = null;
        var inertia = JSymmetricMatrix.Zero;
        var massSum = 0f;
        foreach (var c in rb.Colliders)
        {
            var ct = c.Transform;
            var relPos = Vector3.Transform(ct.Position - pivot, inv) - com;
            var relRot = Quaternion.Normalize(inv * ct.Rotation);
            shapeScratch.Clear();
            c.CreateShapes(shapeScratch, relPos, relRot, ct.LossyScale);
            foreach (var s in shapeScratch)
            {
                nb.AddShape(s, MassInertiaUpdateMode.Preserve);
                if (!c.IsTrigger)
                {
                    s.CalculateMassInertia(out var si, out _, out var sm);
                    inertia += si;
                    massSum += sm;
                }
            }
            RememberShapes(c);
            if (first is null && !c.IsTrigger)
                first = c;
        }
        rb.UnitInertia = massSum > 0 ? inertia * (1f / massSum) : JSymmetricMatrix.Identity * 0.1f;
        nb.Position = pivot + Vector3.Transform(com, rot);
        nb.Orientation = rot;
        rb.SyncedVersion = t.ChangeVersion;
        rb.KinematicTarget = nb.Position;
        rb.KinematicRotation = rot;
        if (first is not null)
        {
            nb.Friction = first.Friction;
            nb.Restitution = first.Bounciness;
        }
        ApplyMass(rb);
        if (!rb.IsKinematic)
            nb.SetActivationState(true);
    }

    internal static void ApplyMass(Rigidbody rb)
    {
        var nb = rb.Native!;
        var i = rb.UnitInertia * rb.Mass;
        nb.SetMassInertia(i, rb.Mass);
        rb.Owner?.OnMassChanged(rb);
    }

    internal static void ApplyMotionType(Rigidbody rb)
    {
        var nb = rb.Native!;
        if (rb.IsKinematic)
        {
            nb.MotionType = MotionType.Kinematic;
            nb.Velocity = JVector.Zero;
            nb.AngularVelocity = JVector.Zero;
            rb.KinematicTarget = nb.Position;
            rb.KinematicRotation = nb.Orientation;
            rb.KinematicMoving = false;
        }
        else
        {
            // Keeps the velocity it was carried with, so a released passenger flies on.
            var v = nb.Velocity;
            var w = nb.AngularVelocity;
            nb.MotionType = MotionType.Dynamic;
            ApplyMass(rb);
            nb.Velocity = v;
            nb.AngularVelocity = w;
            nb.SetActivationState(true);
        }
    }

    internal void ApplyDamping(Rigidbody rb)
    {
        var nb = rb.Native;
        if (nb is null)
            return;
        // Drag is per second; Jitter damps once per step.
        nb.Damping = (Damp(rb.Drag, dampingStep), Damp(rb.AngularDrag, dampingStep));
    }

    private static float Damp(float dragPerSecond, float dt) => Math.Clamp(1f - 1f / (1f + dragPerSecond * dt), 0f, 1f);

    private void RememberShapes(Collider c)
    {
        contactInputs++;
        c.Shapes.Clear();
        c.Shapes.AddRange(shapeScratch);
        shapeOwners.Add(c.Shapes, c);
    }

    private void ForgetShapes(Collider c)
    {
        contactInputs++;
        shapeOwners.Remove(c.Shapes);
        if (c.Body?.Native is { } nb)
        {
            foreach (var s in c.Shapes)
            {
                if (s.RigidBody == nb)
                    nb.RemoveShape(s, MassInertiaUpdateMode.Preserve);
            }
        }
        c.Shapes.Clear();
    }

    private static int DepthOf(Transform t)
    {
        var d = 0;
        for (var p = t.Parent; p is not null; p = p.Parent)
            d++;
        return d;
    }

    /// <summary>Static colliders follow their Transform when the game moves them.</summary>
    // A wake-up asked for since the last step (a push, a move, a new joint) shows first as an active island:
    // the bodies themselves turn active only inside the next step.
    private bool AnyAwake()
    {
        if (native.Islands.ActiveCount > 0)
            return true;
        for (var i = 0; i < bodies.Count; i++)
        {
            if (bodies[i].Native is { IsActive: true })
                return true;
        }
        return false;
    }

    private void SyncStatics()
    {
        for (var i = 0; i < staticColliders.Count; i++)
        {
            var c = staticColliders[i];
            var t = c.Transform;
            if (t.ChangeVersion == c.SyncedVersion)
                continue;
            var scale = t.LossyScale;
            if (scale != c.SyncedScale)
            {
                RebuildCollider(c);
                continue;
            }
            var sb = c.StaticBody!;
            sb.Position = t.Position;
            sb.Orientation = t.Rotation;
            c.SyncedVersion = t.ChangeVersion;
            contactInputs++;
            staticChanges++;
        }
    }

    private void SyncBodiesIn(float dt)
    {
        // Depths change only with a parent; a new body comes with its own.
        if (depthsAt != engine.ParentChanges)
        {
            depthsAt = engine.ParentChanges;
            for (var i = 0; i < bodies.Count; i++)
            {
                var d = DepthOf(bodies[i].Transform);
                if (d != bodies[i].Depth)
                {
                    bodies[i].Depth = d;
                    depthsDirty = true;
                }
            }
        }
        if (depthsDirty)
            SortByDepth();
        for (var i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            var nb = rb.Native!;
            var t = rb.Transform;
            var moved = t.ChangeVersion != rb.SyncedVersion;
            if (rb.IsKinematic)
            {
                if (moved)
                {
                    var rot = t.Rotation;
                    var target = t.Position + Vector3.Transform(rb.ComLocal, rot);
                    var v = (target - rb.KinematicTarget) / dt;
                    var w = AngularVelocityBetween(rb.KinematicRotation, rot, dt);
                    if (v.Length() > TeleportSpeed)
                    {
                        v = Vector3.Zero;
                        w = Vector3.Zero;
                    }
                    WriteKinematic(nb, target, rot, v, w);
                    rb.KinematicTarget = target;
                    rb.KinematicRotation = rot;
                    rb.KinematicMoving = true;
                    rb.SyncedVersion = t.ChangeVersion;
                    WrotePose(nb);
                }
                else if (rb.KinematicMoving)
                {
                    WriteKinematic(nb, rb.KinematicTarget, rb.KinematicRotation, Vector3.Zero, Vector3.Zero);
                    rb.KinematicMoving = false;
                    WrotePose(nb);
                }
            }
            else if (moved)
            {
                var rot = t.Rotation;
                nb.Position = t.Position + Vector3.Transform(rb.ComLocal, rot);
                nb.Orientation = rot;
                nb.SetActivationState(true);
                rb.SyncedVersion = t.ChangeVersion;
                WrotePose(nb);
            }
            rb.PreStepVelocity = nb.Velocity;
        }
    }

    /// <summary>
    /// A kinematic body's pose and velocities. Each of Jitter's pose setters moves the body: its world inertia, its
    /// contacts' cache, its shapes in the broad phase, a wake-up; the velocity setters clamp to the allowed axes,
    /// refit the swept bounds of its shapes and wake it. A body with no shapes (a seated rider's parts) and no
    /// locked axis has no bounds to refit and nothing to clamp, and the rest is the same done once as twice: its
    /// fields are written as the setters write them, and one move follows.
    /// </summary>
    private static void WriteKinematic(RigidBody nb, Vector3 position, Quaternion rotation, Vector3 velocity, Vector3 angular)
    {
        if (nb.Shapes.Count == 0 && nb.AllowedMotion == MotionAxes.All)
        {
            ref var data = ref nb.Data;
            data.Position = position;
            data.Velocity = velocity;
            data.AngularVelocity = angular;
            nb.Orientation = rotation;
            return;
        }
        nb.Position = position;
        nb.Orientation = rotation;
        nb.Velocity = velocity;
        nb.AngularVelocity = angular;
    }

    /// <summary>A pose written to a body that touches nothing changes no contact Jitter holds: its new ones
    /// come in Jitter's step, awake.</summary>
    private void WrotePose(RigidBody nb)
    {
        contactInputs++;
        if (nb.Contacts.Count == 0)
            unfeltInputs++;
    }

    /// <summary>A write moves only the body's own object and those below it, which come later in the list: each
    /// body's version is taken after its own write and every write above it.</summary>
    private void SyncBodiesOut()
    {
        for (var i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            if (rb.IsKinematic)
                continue;
            var nb = rb.Native!;
            var t = rb.Transform;
            // A body asleep since the last write has not moved; rewriting its pose would only stir its children.
            var asleep = !nb.IsActive;
            if (!asleep || !rb.WrittenAsleep)
            {
                rb.WrittenAsleep = asleep;
                Quaternion rot = nb.Orientation;
                t.SetPositionAndRotation((Vector3)nb.Position - Vector3.Transform(rb.ComLocal, rot), rot);
            }
            rb.SyncedVersion = t.ChangeVersion;
        }
    }

    /// <summary>Parents are written before children, so a child's pose is not moved again by its parent.</summary>
    private void SortByDepth()
    {
        depthsDirty = false;
        for (var i = 1; i < bodies.Count; i++)
        {
            var x = bodies[i];
            var j = i - 1;
            while (j >= 0 && bodies[j].Depth > x.Depth)
            {
                bodies[j + 1] = bodies[j];
                j--;
            }
            bodies[j + 1] = x;
        }
    }

    private static Vector3 AngularVelocityBetween(Quaternion from, Quaternion to, float dt)
    {
        var d = Quaternion.Normalize(to * Quaternion.Inverse(from));
        if (d.W < 0)
            d = -d;
        var s = MathF.Sqrt(Math.Max(0, 1 - d.W * d.W));
        if (s < 1e-6f)
            return Vector3.Zero;
        var angle = 2 * MathF.Acos(Math.Clamp(d.W, -1, 1));
        return new Vector3(d.X, d.Y, d.Z) / s * (angle / dt);
    }
}
