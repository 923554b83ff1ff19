using System.Numerics;
using Filibuster.Platform.Core;
using Filibuster.Platform.Device;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using AetherWorld = nkast.Aether.Physics2D.Dynamics.World;
using ATransform = nkast.Aether.Physics2D.Common.Transform;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;
using Vector3 = System.Numerics.Vector3;

namespace Filibuster.Platform.Physics;

/// <summary>
/// The physics world of one scene, over an Aether world created when the first body or collider goes live.
/// Each fixed step: components' changes are pushed into Aether (teleports, shown and hidden objects, colliders
/// switched on and off, moved or resized child colliders), Aether steps, bodies write their poses back to their
/// transforms, and the contacts that started during the step are delivered.
/// </summary>
/// <remarks>
/// Triggers never enter Aether: a trigger's box is kept in its body's frame here and tested after each step
/// against Aether's solid fixtures (through its tree) and against the other triggers. Hit zones move with the
/// pose every frame, and reshaping an Aether fixture means new mass data, moved proxies and a body resync each time.
/// Contact hooks go to the collider's own object and, when the collider sits on a child of its rigid body's
/// object, also to the body's object: a fighter's controller on the root hears what its limbs touch. Each side
/// hears the other side's collider. A contact is reported once when it starts; it can start again after it ended.
/// </remarks>
public sealed class PhysicsWorld : IDisposable
{
    const float Deg2Rad = MathF.PI / 180f;
    const float MatrixTolerance = 1e-5f;
    const float MinArea = 1e-6f;
    /// <summary>A body moving further than this in one step is swept continuously, so it cannot pass through thin walls.</summary>
    const float ContinuousDistance = 0.2f;

    /// <summary>
    /// Solver passes per step. The scenes have a few resting boxes and no stacks or joints; half of Aether's
    /// defaults (8 and 3) settle them alike (the same winners in 395 of 400 simulated fights, the same win rate and
    /// fight times) for about a tenth of the fight frame. Passes for swept (fast) bodies stay at Aether's.
    /// </summary>
    internal const int VelocityIterations = 4, PositionIterations = 2;

    SolverIterations iterations = new()
    {
        VelocityIterations = VelocityIterations,
        PositionIterations = PositionIterations,
        TOIVelocityIterations = nkast.Aether.Physics2D.Settings.TOIVelocityIterations,
        TOIPositionIterations = nkast.Aether.Physics2D.Settings.TOIPositionIterations,
        AutoClearForces = nkast.Aether.Physics2D.Settings.AutoClearForces,
    };

    readonly Engine engine;
    readonly List<Rigidbody2D> bodies = new();
    readonly List<Collider2D> colliders = new();
    readonly List<ContactEvent> events = new();
    readonly List<Collision2D> collisionPool = new();
    readonly Dictionary<long, int> triggerPairs = new();
    readonly List<long> endedPairs = new();
    readonly BeginContactDelegate onBeginContact;
    readonly CollisionFilterDelegate onFilter;
    readonly QueryReportFixtureDelegate onQuery;
    AetherWorld? aether;
    PhysicsSettings? settings;
    int collisionsUsed;
    int stepCount;
    int syncCount;
    bool hostsDirty;
    internal bool disposed;

    // The trigger pass's current query, kept in fields so its callback needs no closure.
    Collider2D? queryCollider;
    readonly Vector2[] queryPolygon = new Vector2[4];
    readonly Vector2[] otherPolygon = new Vector2[4];

    internal PhysicsWorld(Engine engine)
    {
        this.engine = engine;
        onBeginContact = OnBeginContact;
        onFilter = AllowPair;
        onQuery = OnTriggerQuery;
    }

    internal bool IsLocked => aether?.IsLocked ?? false;
    internal int BodyCount => bodies.Count;
    internal int ColliderCount => colliders.Count;

    PhysicsSettings Settings => settings ??= Physics2D.SettingsFor(engine);

    AetherWorld EnsureWorld()
    {
        if (aether != null) return aether;
        var g = Settings.Gravity;
        aether = new AetherWorld(new AVector2(g.X, g.Y));
        // Enough for the most contacts a step of a fight starts, so none is made in play.
        while (collisionPool.Count < 8) collisionPool.Add(new Collision2D());
        aether.ContactManager.BeginContact = onBeginContact;
        aether.ContactManager.ContactFilter = onFilter;
        return aether;
    }

    // ---------------------------------------------------------------- registration

    internal void AddBody(Rigidbody2D rb)
    {
        if (disposed) return;
        var w = EnsureWorld();
        var t = rb.transform;
        var p = t.position;
        var angle = t.eulerAngles.Z * Deg2Rad;
        var b = w.CreateBody(new AVector2(p.X, p.Y), angle, rb.kinematicFlag ? BodyType.Kinematic : BodyType.Dynamic);
        b.Tag = rb;
        rb.Configure(b);
        rb.body = b;
        rb.world = this;
        rb.active = rb.gameObject.activeInHierarchy;
        b.Enabled = rb.active;
        ApplyMass(rb);
        rb.ApplyPending(b);
        rb.syncedVersion = t.version;
        rb.lastPosition = b.Position;
        rb.lastAngle = b.Rotation;
        rb.worldIndex = bodies.Count;
        bodies.Add(rb);
        hostsDirty = true;
    }

    internal void RemoveBody(Rigidbody2D rb)
    {
        if (rb.world != this) return;
        if (!disposed && aether != null)
        {
            for (var i = rb.colliders.Count - 1; i >= 0; i--)
            {
                var c = rb.colliders[i];
                Detach(c);
                c.host = null;
                c.hostDirty = true;
            }
            if (rb.body != null && rb.body.World == aether) aether.Remove(rb.body);
        }
        SwapRemove(bodies, rb, rb.worldIndex);
        rb.worldIndex = -1;
        rb.Detached();
        hostsDirty = true;
    }

    internal void AddCollider(Collider2D c)
    {
        if (disposed) return;
        EnsureWorld();
        c.world = this;
        c.active = c.gameObject.activeInHierarchy;
        c.hostDirty = true;
        c.shapeDirty = true;
        c.worldIndex = colliders.Count;
        colliders.Add(c);
    }

    internal void RemoveCollider(Collider2D c)
    {
        if (c.world != this) return;
        if (!disposed && aether != null)
        {
            Detach(c);
            if (c.staticBody != null && c.staticBody.World == aether) aether.Remove(c.staticBody);
        }
        c.staticBody = null;
        c.host = null;
        SwapRemove(colliders, c, c.worldIndex);
        c.worldIndex = -1;
        c.world = null;
    }

    static void SwapRemove<T>(List<T> list, T item, int index) where T : Component
    {
        if ((uint)index >= (uint)list.Count || !ReferenceEquals(list[index], item)) index = list.IndexOf(item);
        if (index < 0) return;
        var last = list.Count - 1;
        var moved = list[last];
        list[index] = moved;
        list.RemoveAt(last);
        if (index < last)
        {
            if (moved is Rigidbody2D rb) rb.worldIndex = index;
            else if (moved is Collider2D c) c.worldIndex = index;
        }
    }

    internal void OnTriggerFlagChanged(Collider2D c)
    {
        if (disposed) return;
        // It leaves the world it was in (Aether's, or the trigger pass's) and is placed in the other at the next step.
        Detach(c);
        c.shapeDirty = true;
    }

    internal void RefilterAll()
    {
        for (var i = 0; i < colliders.Count; i++) colliders[i].Refilter();
    }

    // ---------------------------------------------------------------- the step

    internal void Step(float dt)
    {
        if (disposed || aether == null || !(dt > 0f)) return;
        settings = Physics2D.SettingsFor(engine);
        var g = settings.Gravity;
        aether.Gravity = new AVector2(g.X, g.Y);

        SyncBodies();
        SyncColliders();
        FinishBodies(g, dt);

        aether.Step(dt, ref iterations);
        stepCount++;

        TriggerPass();
        WriteBack();
        Deliver();
    }

    void SyncBodies()
    {
        for (var i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            var b = rb.body!;
            if (b.Enabled != rb.active)
            {
                b.Enabled = rb.active;
                // Re-enabled proxies are only paired at the end of a step; a resync pairs them before this one.
                if (rb.active) rb.proxiesDirty = true;
            }
            if (!rb.active) continue;
            var t = rb.transform;
            if (t.version != rb.syncedVersion)
            {
                var p = t.position;
                var pos = new AVector2(p.X, p.Y);
                b.SetTransform(ref pos, t.eulerAngles.Z * Deg2Rad);
                rb.syncedVersion = t.version;
                rb.lastPosition = b.Position;
                rb.lastAngle = b.Rotation;
                rb.poseEpoch++;
                rb.proxiesDirty = false;
            }
        }
    }

    /// <summary>From the world into the body's frame as it stands for this step's sync; shared by all its colliders.</summary>
    Matrix3x2 FrameInverse(Rigidbody2D host, Body b)
    {
        if (host.frameInverseSync != syncCount)
        {
            host.frameInverse = InverseFrame(b.Position, b.Rotation);
            host.frameInverseSync = syncCount;
        }
        return host.frameInverse;
    }

    void SyncColliders()
    {
        syncCount++;
        var resolve = hostsDirty;
        hostsDirty = false;
        for (var i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (resolve) c.hostDirty = true;
            SyncCollider(c);
        }
    }

    void SyncCollider(Collider2D c)
    {
        var w = aether!;
        if (c.hostDirty)
        {
            var rb = c.gameObject.GetComponentInParent<Rigidbody2D>();
            if (rb != null && (rb.body == null || rb.world != this))
            {
                // The body above is not live yet: wait for it rather than stand static for a step.
                Detach(c);
                return;
            }
            if (rb != c.host || rb == null && c.staticBody == null && !c.isTrigger)
            {
                Detach(c);
                if (rb != null && c.staticBody != null)
                {
                    w.Remove(c.staticBody);
                    c.staticBody = null;
                }
                c.host = rb;
                c.shapeDirty = true;
            }
            c.hostDirty = false;
        }

        if (c.isTrigger)
        {
            SyncTrigger(c);
            return;
        }
        if (!c.active || !c.enabled)
        {
            Detach(c);
            return;
        }

        var t = c.transform;
        if (c.host is { } host)
        {
            var b = host.body!;
            // Writing a body's pose touches every transform below it by one, so the difference of versions
            // changes only when something between the collider and the body moved.
            var delta = t.version - host.transform.version;
            if (c.shapeDirty || !c.attached || delta != c.seenVersionDelta || c.seenHostEpoch != host.poseEpoch)
            {
                c.seenVersionDelta = delta;
                c.seenHostEpoch = host.poseEpoch;
                var m = t.WorldMatrix * FrameInverse(host, b);
                if (c.fixture == null || c.shapeDirty || !Near(m, c.shapeMatrix))
                {
                    if (!Reshape(c, m)) { Detach(c); return; }
                    if (c.attached)
                    {
                        host.proxiesDirty = true;
                        if (!c.isTrigger) host.massDirty = true;
                    }
                }
            }
            if (!c.attached) Attach(c, b);
        }
        else
        {
            var sb = c.staticBody;
            if (sb == null)
            {
                sb = c.staticBody = w.CreateBody(default, 0f, BodyType.Static);
                sb.IgnoreCCD = true;
                c.seenVersionDelta = int.MinValue;
            }
            if (c.shapeDirty || !c.attached || t.version != c.seenVersionDelta)
            {
                c.seenVersionDelta = t.version;
                var p = t.position;
                var pos = new AVector2(p.X, p.Y);
                var angle = t.eulerAngles.Z * Deg2Rad;
                var m = t.WorldMatrix * InverseFrame(pos, angle);
                if (c.fixture == null || c.shapeDirty || !Near(m, c.shapeMatrix))
                    if (!Reshape(c, m)) { Detach(c); return; }
                sb.SetTransform(ref pos, angle);
            }
            if (!c.attached) Attach(c, sb);
        }
    }

    /// <summary>
    /// Places a trigger's box in its body's frame (in the world when it has no body). A switched-off trigger stays
    /// placed and the trigger pass passes it by: hit zones go on and off many times a fight.
    /// </summary>
    void SyncTrigger(Collider2D c)
    {
        if (!c.active)
        {
            Detach(c);
            return;
        }
        if (c.staticBody != null)
        {
            // Was a solid without a body: its own static body has nothing left to carry.
            aether!.Remove(c.staticBody);
            c.staticBody = null;
        }
        var t = c.transform;
        if (c.host is { } host)
        {
            var delta = t.version - host.transform.version;
            if (c.shapeDirty || !c.attached || delta != c.seenVersionDelta || c.seenHostEpoch != host.poseEpoch)
            {
                c.seenVersionDelta = delta;
                c.seenHostEpoch = host.poseEpoch;
                var b = host.body!;
                var m = t.WorldMatrix * FrameInverse(host, b);
                if (c.shapeDirty || !c.attached || !Near(m, c.shapeMatrix))
                    if (!PlaceTrigger(c, m)) { Detach(c); return; }
            }
            if (!c.attached)
            {
                c.attached = true;
                host.colliders.Add(c);
            }
        }
        else if (c.shapeDirty || !c.attached || t.version != c.seenVersionDelta)
        {
            c.seenVersionDelta = t.version;
            if (!PlaceTrigger(c, t.WorldMatrix)) { Detach(c); return; }
            c.attached = true;
        }
    }

    bool PlaceTrigger(Collider2D c, Matrix3x2 m)
    {
        if (!Corners(c, m, c.frameCorners)) return false;
        c.shapeMatrix = m;
        c.shapeDirty = false;
        return true;
    }

    /// <summary>The collider's box placed by <paramref name="m"/>, counter-clockwise; false (with a warning) when it has no area.</summary>
    bool Corners(Collider2D c, Matrix3x2 m, Span<Vector2> corners)
    {
        c.GetLocalCorners(corners);
        for (var i = 0; i < 4; i++) corners[i] = Vector2.Transform(corners[i], m);
        // A mirrored placement turns the winding around; Aether wants it counter-clockwise.
        if (m.M11 * m.M22 - m.M12 * m.M21 < 0f) (corners[1], corners[3]) = (corners[3], corners[1]);
        var area = 0f;
        for (var i = 0; i < 4; i++)
        {
            var a = corners[i];
            var n = corners[(i + 1) & 3];
            area += a.X * n.Y - n.X * a.Y;
        }
        if (!(area * 0.5f >= MinArea))
        {
            if (!c.unusableWarned)
            {
                engine.Log.Warn($"{c.GetType().Name} on '{c.name}' has no area (size or scale is zero); it takes no contacts");
                c.unusableWarned = true;
            }
            return false;
        }
        c.unusableWarned = false;
        return true;
    }

    /// <summary>Writes the collider's box, as placed by <paramref name="m"/> in its body's frame, into its fixture without allocating.</summary>
    bool Reshape(Collider2D c, Matrix3x2 m)
    {
        Span<Vector2> corners = stackalloc Vector2[4];
        if (!Corners(c, m, corners)) return false;
        const float density = 1f;
        if (c.fixture == null)
        {
            var verts = new Vertices(4);
            for (var i = 0; i < 4; i++) verts.Add(new AVector2(corners[i].X, corners[i].Y));
            c.fixture = new Fixture(new PolygonShape(verts, density))
            {
                Tag = c,
                Friction = c.friction,
                Restitution = c.bounciness,
            };
        }
        var shape = (PolygonShape)c.fixture.Shape;
        var vs = shape.Vertices;
        var ns = shape.Normals;
        if (vs.Count != 4 || ns.Count != 4)
        {
            var verts = new Vertices(4);
            for (var i = 0; i < 4; i++) verts.Add(new AVector2(corners[i].X, corners[i].Y));
            shape.Vertices = verts;
        }
        else
        {
            for (var i = 0; i < 4; i++) vs[i] = new AVector2(corners[i].X, corners[i].Y);
            for (var i = 0; i < 4; i++)
            {
                var e = corners[(i + 1) & 3] - corners[i];
                var normal = Vector2.Normalize(new Vector2(e.Y, -e.X));
                ns[i] = new AVector2(normal.X, normal.Y);
            }
            // Recomputes the shape's mass data from the new vertices.
            shape.Density = density;
        }
        c.shapeMatrix = m;
        c.shapeDirty = false;
        return true;
    }

    void Attach(Collider2D c, Body b)
    {
        if (c.attached || c.fixture == null) return;
        b.Add(c.fixture);
        c.attached = true;
        if (c.host is { } host)
        {
            host.colliders.Add(c);
            if (!c.isTrigger) host.massDirty = true;
        }
    }

    /// <summary>Takes the collider out of whichever world holds it: its fixture off its body, or its trigger box out of the pass.</summary>
    void Detach(Collider2D c)
    {
        if (!c.attached) return;
        c.attached = false;
        var f = c.fixture;
        var solid = f?.Body != null;
        if (solid) f!.Body.Remove(f);
        if (c.host is { } host)
        {
            host.colliders.Remove(c);
            if (solid) host.massDirty = true;
        }
    }

    void FinishBodies(Vector2 gravity, float dt)
    {
        var ccdSpeed = ContinuousDistance / dt;
        for (var i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            var b = rb.body!;
            if (rb.massDirty) ApplyMass(rb);
            if (!rb.active) continue;
            if (rb.proxiesDirty)
            {
                rb.proxiesDirty = false;
                var pos = b.Position;
                b.SetTransform(ref pos, b.Rotation);
            }
            rb.ApplyGravityScale(b, gravity);
            // Aether's time-of-impact pass allocates for every pair it looks at, so only fast bodies use it.
            var fast = b.LinearVelocity.LengthSquared() > ccdSpeed * ccdSpeed;
            b.IsBullet = fast && b.BodyType == BodyType.Dynamic;
            b.IgnoreCCD = !fast;
        }
    }

    /// <summary>Gives the body its set mass whatever its colliders' areas, keeping their shape of inertia.</summary>
    internal void ApplyMass(Rigidbody2D rb)
    {
        rb.massDirty = false;
        var b = rb.body;
        if (b == null || b.BodyType != BodyType.Dynamic) return;
        b.ResetMassData();
        var m0 = b.Mass;
        var i0 = b.Inertia;
        var m = rb.massSetting;
        b.Mass = m;
        if (!rb.frozenFlag) b.Inertia = i0 > 0f ? i0 * (m / m0) : m / 6f;
    }

    // ---------------------------------------------------------------- contacts

    // Aether solves solid pairs only; triggers have their own pass.
    bool AllowPair(Fixture a, Fixture b) =>
        !a.IsSensor && !b.IsSensor && (a.Tag is not Collider2D ca || b.Tag is not Collider2D cb || Allowed(ca, cb));

    bool Allowed(Collider2D a, Collider2D b)
    {
        if (Settings.IgnoresLayers(a.gameObject.layer, b.gameObject.layer)) return false;
        return a.ignored == null || !a.ignored.Contains(b);
    }

    bool OnBeginContact(Contact contact)
    {
        if (contact.FixtureA.Tag is not Collider2D a || contact.FixtureB.Tag is not Collider2D b) return true;
        var point = Vector2.Zero;
        var count = contact.Manifold.PointCount;
        if (count > 0)
        {
            contact.GetWorldManifold(out _, out var points);
            point = ToNumerics(points[0]);
            if (count > 1) point = (point + ToNumerics(points[1])) * 0.5f;
        }
        events.Add(new ContactEvent(a, b, point, false));
        return true;
    }

    /// <summary>
    /// Trigger contacts are found here rather than by Aether: its sensors pair only with dynamic bodies and
    /// allocate on every overlap test. Every placed trigger looks up the solid fixtures its box overlaps after the
    /// step, then the triggers after it in the list; any pair but two static colliders counts, once until it ends.
    /// </summary>
    void TriggerPass()
    {
        var w = aether!;
        for (var i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (!Testing(c)) continue;
            TriggerWorld(c, queryPolygon);
            var box = BoxAround(queryPolygon);
            queryCollider = c;
            w.QueryAABB(onQuery, ref box);
            for (var j = i + 1; j < colliders.Count; j++)
            {
                var oc = colliders[j];
                // Colliders of one body never touch, nor do two static ones.
                if (!Testing(oc) || oc.host == c.host) continue;
                if (!Allowed(c, oc)) continue;
                TriggerWorld(oc, otherPolygon);
                Touching(c, oc);
            }
        }
        queryCollider = null;
        if (triggerPairs.Count == 0) return;
        foreach (var pair in triggerPairs)
            if (pair.Value != stepCount) endedPairs.Add(pair.Key);
        for (var i = 0; i < endedPairs.Count; i++) triggerPairs.Remove(endedPairs[i]);
        endedPairs.Clear();
    }

    static bool Testing(Collider2D c) => c.attached && c.isTrigger && c.enabled;

    /// <summary>A placed trigger's box in the world, after the step moved its body.</summary>
    static void TriggerWorld(Collider2D c, Vector2[] into)
    {
        var corners = c.frameCorners;
        if (c.host?.body is not { } b)
        {
            corners.CopyTo(into, 0);
            return;
        }
        b.GetTransform(out var xf);
        for (var i = 0; i < 4; i++)
        {
            var v = corners[i];
            into[i] = Apply(in xf, v.X, v.Y);
        }
    }

    bool OnTriggerQuery(Fixture other)
    {
        var c = queryCollider!;
        var ob = other.Body;
        var own = c.host?.body;
        if (ob == own || ob.BodyType == BodyType.Static && own == null) return true;
        if (other.Tag is not Collider2D oc || !oc.enabled || !Allowed(c, oc)) return true;
        ob.GetTransform(out var xf);
        ToWorld(other, ref xf, otherPolygon);
        Touching(c, oc);
        return true;
    }

    /// <summary>Records the pair as touching in this step when queryPolygon and otherPolygon overlap; a new pair is a contact event.</summary>
    void Touching(Collider2D c, Collider2D oc)
    {
        var key = c.id < oc.id ? (long)c.id << 32 | (uint)oc.id : (long)oc.id << 32 | (uint)c.id;
        var known = triggerPairs.TryGetValue(key, out var seen);
        if (known && seen == stepCount) return;
        if (!Overlap(queryPolygon, otherPolygon) || !Overlap(otherPolygon, queryPolygon)) return;
        triggerPairs[key] = stepCount;
        if (!known) events.Add(new ContactEvent(c, oc, OverlapCentre(queryPolygon, otherPolygon), true));
    }

    static void ToWorld(Fixture f, ref ATransform xf, Vector2[] into)
    {
        var vs = ((PolygonShape)f.Shape).Vertices;
        var n = Math.Min(vs.Count, into.Length);
        for (var i = 0; i < n; i++)
        {
            var v = vs[i];
            into[i] = Apply(in xf, v.X, v.Y);
        }
        for (var i = n; i < into.Length; i++) into[i] = into[n - 1];
    }

    /// <summary>A point of a body's frame in the world.</summary>
    static Vector2 Apply(in ATransform xf, float x, float y) =>
        new(x * xf.q.R - y * xf.q.i + xf.p.X, y * xf.q.R + x * xf.q.i + xf.p.Y);

    /// <summary>False when an edge of <paramref name="a"/> (counter-clockwise) has all of <paramref name="b"/> outside it.</summary>
    static bool Overlap(Vector2[] a, Vector2[] b)
    {
        for (var i = 0; i < a.Length; i++)
        {
            var p = a[i];
            var e = a[(i + 1) % a.Length] - p;
            var normal = new Vector2(e.Y, -e.X);
            var inside = false;
            for (var j = 0; j < b.Length && !inside; j++) inside = Vector2.Dot(normal, b[j] - p) <= 0f;
            if (!inside) return false;
        }
        return true;
    }

    static AABB BoxAround(Vector2[] polygon)
    {
        var min = polygon[0];
        var max = polygon[0];
        for (var i = 1; i < polygon.Length; i++)
        {
            min = Vector2.Min(min, polygon[i]);
            max = Vector2.Max(max, polygon[i]);
        }
        return new AABB(new AVector2(min.X, min.Y), new AVector2(max.X, max.Y));
    }

    static Vector2 OverlapCentre(Vector2[] a, Vector2[] b)
    {
        var ba = BoxAround(a);
        var bb = BoxAround(b);
        var lo = new Vector2(MathF.Max(ba.LowerBound.X, bb.LowerBound.X), MathF.Max(ba.LowerBound.Y, bb.LowerBound.Y));
        var hi = new Vector2(MathF.Min(ba.UpperBound.X, bb.UpperBound.X), MathF.Min(ba.UpperBound.Y, bb.UpperBound.Y));
        return (lo + hi) * 0.5f;
    }

    void WriteBack()
    {
        for (var i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            if (!rb.active) continue;
            var b = rb.body!;
            var t = rb.transform;
            var p = b.Position;
            var a = b.Rotation;
            if (p != rb.lastPosition)
                t.position = new Vector3(p.X, p.Y, t.position.Z);
            if (a != rb.lastAngle)
            {
                var e = t.eulerAngles;
                t.eulerAngles = new Vector3(e.X, e.Y, a / Deg2Rad);
            }
            rb.lastPosition = p;
            rb.lastAngle = a;
            rb.syncedVersion = t.version;
        }
    }

    void Deliver()
    {
        collisionsUsed = 0;
        try
        {
            for (var i = 0; i < events.Count && !disposed; i++)
            {
                var e = events[i];
                if (e.trigger)
                {
                    TellTrigger(e.a, e.b);
                    TellTrigger(e.b, e.a);
                }
                else
                {
                    TellCollision(e.a, e.b, e.point);
                    TellCollision(e.b, e.a, e.point);
                }
            }
        }
        finally { events.Clear(); }
    }

    void TellTrigger(Collider2D self, Collider2D other)
    {
        engine.DispatchTrigger(self.gameObject, other);
        var host = self.host;
        if (host != null && host.gameObject != self.gameObject) engine.DispatchTrigger(host.gameObject, other);
    }

    void TellCollision(Collider2D self, Collider2D other, Vector2 point)
    {
        if (collisionsUsed == collisionPool.Count) collisionPool.Add(new Collision2D());
        var collision = collisionPool[collisionsUsed++];
        collision.collider = other;
        collision.otherCollider = self;
        collision.contactPoint = point;
        engine.DispatchCollision(self.gameObject, collision);
        var host = self.host;
        if (host != null && host.gameObject != self.gameObject) engine.DispatchCollision(host.gameObject, collision);
    }

    // ---------------------------------------------------------------- helpers

    /// <summary>From world space into the frame of a body at this position and angle (radians).</summary>
    static Matrix3x2 InverseFrame(AVector2 position, float angle) =>
        Matrix3x2.CreateTranslation(-position.X, -position.Y) * Matrix3x2.CreateRotation(-angle);

    static bool Near(Matrix3x2 a, Matrix3x2 b) =>
        MathF.Abs(a.M11 - b.M11) <= MatrixTolerance && MathF.Abs(a.M12 - b.M12) <= MatrixTolerance
        && MathF.Abs(a.M21 - b.M21) <= MatrixTolerance && MathF.Abs(a.M22 - b.M22) <= MatrixTolerance
        && MathF.Abs(a.M31 - b.M31) <= MatrixTolerance && MathF.Abs(a.M32 - b.M32) <= MatrixTolerance;

    static Vector2 ToNumerics(AVector2 v) => new(v.X, v.Y);

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        for (var i = bodies.Count - 1; i >= 0; i--) bodies[i].Detached();
        for (var i = colliders.Count - 1; i >= 0; i--)
        {
            var c = colliders[i];
            c.world = null;
            c.attached = false;
            c.host = null;
            c.staticBody = null;
            c.fixture = null;
            c.worldIndex = -1;
        }
        bodies.Clear();
        colliders.Clear();
        events.Clear();
        triggerPairs.Clear();
        if (aether != null && !aether.IsLocked) aether.Clear();
        aether = null;
    }

    readonly record struct ContactEvent(Collider2D a, Collider2D b, Vector2 point, bool trigger);
}
