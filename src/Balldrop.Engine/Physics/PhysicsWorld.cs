using System.Numerics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace Balldrop.Engine;

/// <summary>
/// The physics of a scene over Aether.Physics2D. Canvas units map to metres at 100 units per metre. Collision
/// callbacks run once the world has solved the step, so a body read there has its velocity after the contact;
/// a callback that switches its contact off takes that step's response back. Changes that Aether forbids while
/// stepping (adding, removing, enabling bodies and shapes; destroying nodes) are queued until the step's
/// callbacks are done.
/// </summary>
public sealed class PhysicsWorld
{
    /// <summary>Canvas units per metre.</summary>
    public const float UnitsPerMeter = 100f;

    private readonly Scene _scene;
    private readonly World _world;
    private readonly List<PhysicsBody> _bodies = new();
    private readonly List<Component> _deferred = new();
    private readonly Dictionary<Contact, ContactRecord> _records = new(64, ReferenceEqualityComparer.Instance);
    private readonly Stack<ContactRecord> _recordPool = new();
    private readonly List<ContactRecord> _pending = new(64);
    private readonly Collision _collision = new();
    private Vector2 _gravity = new(0, -9.81f * UnitsPerMeter);
    private bool _stepping;
    private int _busy;
    private long _stepIndex;
    private float _stepDt;

    internal PhysicsWorld(Scene scene)
    {
        _scene = scene;
        _world = new World(ToMeters(_gravity));
        _world.ContactManager.BeginContact = OnBeginContact;
        _world.ContactManager.EndContact = OnEndContact;
        _world.ContactManager.PreSolve = OnPreSolve;
    }

    /// <summary>Gravity in canvas units per second squared (default 981 down, which is 9.81 m/s²).</summary>
    public Vector2 Gravity
    {
        get => _gravity;
        set
        {
            _gravity = value;
            _world.Gravity = ToMeters(value);
        }
    }

    /// <summary>Bodies in the world (rigid bodies and static colliders).</summary>
    public int BodyCount => _bodies.Count;

    /// <summary>The Aether bodies behind the scene's rigid bodies and static colliders.</summary>
    internal IReadOnlyList<PhysicsBody> Bodies => _bodies;

    /// <summary>Contacts currently touching.</summary>
    public int TouchingContactCount => _records.Count;

    /// <summary>True while the world steps (inside contact callbacks).</summary>
    public bool IsStepping => _stepping;

    internal static AVector2 ToMeters(Vector2 v) => new(v.X / UnitsPerMeter, v.Y / UnitsPerMeter);

    internal static Vector2 FromMeters(AVector2 v) => new(v.X * UnitsPerMeter, v.Y * UnitsPerMeter);

    /// <summary>Advances physics by one step: node moves → bodies, world step with callbacks, bodies → nodes, queued changes.</summary>
    internal void Step(float dt)
    {
        _stepIndex++;
        _stepDt = dt;
        PushTransforms(dt);
        _stepping = true;
        try
        {
            _world.Step(dt);
            DeliverPending(dt);
        }
        finally
        {
            _stepping = false;
        }
        PullTransforms();
        FlushDeferred();
    }

    /// <summary>Brings the Aether state of a rigid body or collider in line with the component (now, or after the step).</summary>
    internal void Reconcile(Component c)
    {
        // Inside a step, or inside a change whose exit callbacks run user code, changes wait their turn.
        if (_stepping || _busy > 0 || _world.IsLocked)
        {
            _deferred.Add(c);
            return;
        }
        _busy++;
        try
        {
            ReconcileNow(c);
        }
        finally
        {
            _busy--;
        }
        FlushDeferred();
    }

    internal void DetachSubtree(Node node)
    {
        var found = new List<Component>();
        node.GetComponentsInChildren(found, includeInactive: true);
        for (int i = 0; i < found.Count; i++)
            if (found[i] is Rigidbody or Collider) Reconcile(found[i]);
    }

    private void ReconcileNow(Component c)
    {
        if (c is Rigidbody rb) ReconcileBody(rb);
        else if (c is Collider col) ReconcileCollider(col);
    }

    private void FlushDeferred()
    {
        if (_stepping || _busy > 0) return;
        _busy++;
        try
        {
            // Work queued by callbacks of this work joins the end of the list and is handled in the same pass.
            for (int i = 0; i < _deferred.Count; i++) ReconcileNow(_deferred[i]);
            _deferred.Clear();
        }
        finally
        {
            _busy--;
        }
    }

    private static bool Gone(Component c) => c.IsDestroyed || c.DestroyQueued || c.NodeOrNull == null;

    private void ReconcileBody(Rigidbody rb)
    {
        if (Gone(rb))
        {
            if (rb.Host != null) RemoveHost(rb.Host);
            rb.Host = null;
            return;
        }
        if (!rb.Awoken) return;
        if (rb.Host == null)
        {
            var node = rb.Node;
            var body = _world.CreateBody(ToMeters(node.Position), node.Rotation * (MathF.PI / 180f), Rigidbody.ToAether(rb.BodyType));
            rb.Configure(body);
            var host = new PhysicsBody(body, node, rb, null);
            body.Tag = host;
            AddHost(host);
            rb.Host = host;
            // Colliders below that were static shapes of their own (or belong to an outer body) move over.
            var below = new List<Collider>();
            node.GetComponentsInChildren(below, includeInactive: true);
            for (int i = 0; i < below.Count; i++) ReconcileCollider(below[i]);
        }
        bool enabled = rb.IsActiveAndEnabled;
        if (rb.Host.Body.Enabled != enabled)
        {
            if (!enabled) rb.RememberVelocity();
            rb.Host.Body.Enabled = enabled;
        }
    }

    private void ReconcileCollider(Collider c)
    {
        bool gone = Gone(c);
        // A collider that has a static body of its own keeps its fixture while switched off: the body is disabled
        // instead, so a pooled item that breaks (and switches its collider off) is not rebuilt on its next use.
        bool ownBody = !gone && c.Awoken && c.ImplicitBody != null;
        PhysicsBody? target = gone || (!c.Enabled && !ownBody) || !c.Awoken ? null : FindTarget(c);
        bool want = target != null && (c.IsActiveAndEnabled || target.Node == c.Node || target == c.ImplicitBody);
        if (c.Fixture != null && (!want || c.AttachedTo != target || c.ShapeDirty))
        {
            var from = c.AttachedTo!;
            from.Body.Remove(c.Fixture);
            from.Colliders.Remove(c);
            c.Fixture = null;
            c.AttachedTo = null;
            from.Owner?.ApplyMass();
        }
        c.ShapeDirty = false;
        if (want && c.Fixture == null)
        {
            var frame = new Collider.ShapeFrame(c.Node, target!.Node);
            c.BuiltFrame = frame.ToBody;
            var shape = c.CreateShape(frame);
            var fixture = target.Body.CreateFixture(shape);
            fixture.Tag = c;
            c.ApplyMaterial(fixture);
            c.Fixture = fixture;
            c.AttachedTo = target;
            target.Colliders.Add(c);
            target.Owner?.ApplyMass();
        }
        var implicitBody = c.ImplicitBody;
        if (implicitBody != null)
        {
            if (gone || implicitBody.Colliders.Count == 0)
            {
                RemoveHost(implicitBody);
                c.ImplicitBody = null;
            }
            else
            {
                implicitBody.Body.Enabled = c.IsActiveAndEnabled;
            }
        }
    }

    private PhysicsBody? FindTarget(Collider c)
    {
        for (var n = c.Node; n != null; n = n.Parent)
        {
            foreach (var comp in n.ComponentList)
            {
                if (comp is Rigidbody rb && !Gone(rb) && rb.Awoken)
                {
                    if (rb.Host == null) ReconcileBody(rb);
                    if (rb.Host != null) return rb.Host;
                }
            }
        }
        if (c.ImplicitBody == null)
        {
            var node = c.Node;
            var body = _world.CreateBody(ToMeters(node.Position), node.Rotation * (MathF.PI / 180f), nkast.Aether.Physics2D.Dynamics.BodyType.Static);
            // Aether's time-of-impact pass allocates per contact; only bullets use it (see Rigidbody.IsBullet).
            body.IgnoreCCD = true;
            var host = new PhysicsBody(body, node, null, c);
            body.Tag = host;
            AddHost(host);
            c.ImplicitBody = host;
        }
        return c.ImplicitBody;
    }

    private void AddHost(PhysicsBody host)
    {
        host.ListIndex = _bodies.Count;
        host.LastChainVersion = host.Node.ChainVersion;
        _bodies.Add(host);
    }

    private void RemoveHost(PhysicsBody host)
    {
        if (host.ListIndex < 0) return;
        // Removing the body ends its contacts; the exit callbacks run from here.
        _world.Remove(host.Body);
        foreach (var col in host.Colliders)
        {
            col.Fixture = null;
            col.AttachedTo = null;
        }
        int last = _bodies.Count - 1;
        var moved = _bodies[last];
        _bodies[host.ListIndex] = moved;
        moved.ListIndex = host.ListIndex;
        _bodies.RemoveAt(last);
        host.ListIndex = -1;
        // Colliders of a removed rigid body that live on become static shapes of their own.
        var survivors = host.Colliders;
        if (host.Owner != null)
            for (int i = 0; i < survivors.Count; i++)
                if (!Gone(survivors[i])) _deferred.Add(survivors[i]);
        survivors.Clear();
    }

    private void PushTransforms(float dt)
    {
        var gravity = _world.Gravity;
        for (int i = 0; i < _bodies.Count; i++)
        {
            var host = _bodies[i];
            var body = host.Body;
            if (!body.Enabled) continue;
            long version = host.Node.ChainVersion;
            if (version != host.LastChainVersion)
            {
                host.LastChainVersion = version;
                body.SetTransform(ToMeters(host.Node.Position), host.Node.Rotation * (MathF.PI / 180f));
                body.Awake = true;
                // Bodies resting on a moved shape must notice that it moved away.
                for (var edge = body.ContactList; edge != null; edge = edge.Next) edge.Other.Awake = true;
            }
            var rb = host.Owner;
            if (rb == null) continue;
            if (rb.HasMoveTarget)
            {
                rb.HasMoveTarget = false;
                var target = ToMeters(rb.MoveTarget);
                var pos = body.Position;
                body.LinearVelocity = new AVector2((target.X - pos.X) / dt, (target.Y - pos.Y) / dt);
                body.Awake = true;
            }
            float gs = rb.GravityScale;
            if (gs != 1f && gs != 0f && body.BodyType == nkast.Aether.Physics2D.Dynamics.BodyType.Dynamic)
            {
                var f = new AVector2(gravity.X * gs * body.Mass, gravity.Y * gs * body.Mass);
                body.ApplyForce(ref f);
            }
        }
    }

    private void PullTransforms()
    {
        // Bodies usually share a parent (the board); its inverse is computed once per step.
        Node? lastParent = null;
        long lastParentVersion = 0;
        Matrix3x2 parentInverse = Matrix3x2.Identity;
        float parentRotation = 0;
        for (int i = 0; i < _bodies.Count; i++)
        {
            var host = _bodies[i];
            var body = host.Body;
            if (!body.Enabled || body.BodyType == nkast.Aether.Physics2D.Dynamics.BodyType.Static || !body.Awake) continue;
            var node = host.Node;
            // A body switched off or destroyed by a callback of this step keeps the node where the game put it.
            if (node.IsDestroyPending || host.Owner is { IsActiveAndEnabled: false }) continue;
            var parent = node.Parent!;
            long parentVersion = parent.ChainVersion;
            if (parent != lastParent || parentVersion != lastParentVersion)
            {
                lastParent = parent;
                lastParentVersion = parentVersion;
                if (!Matrix3x2.Invert(parent.WorldMatrix, out parentInverse)) parentInverse = Matrix3x2.Identity;
                parentRotation = parent.Rotation;
            }
            node.LocalPosition = Vector2.Transform(FromMeters(body.Position), parentInverse);
            if (!body.FixedRotation) node.LocalRotation = body.Rotation * (180f / MathF.PI) - parentRotation;
            host.LastChainVersion = parentVersion + node.TransformVersion;
        }
    }

    private bool OnBeginContact(Contact contact)
    {
        if (contact.FixtureA.Tag is not Collider a || contact.FixtureB.Tag is not Collider b) return true;
        var record = _recordPool.Count > 0 ? _recordPool.Pop() : new ContactRecord();
        record.A = a;
        record.B = b;
        record.Sensor = a.IsTrigger || b.IsTrigger;
        record.Entered = false;
        record.LastStep = -1;
        record.Pending = false;
        record.Contact = null;
        _records[contact] = record;
        if (record.Sensor)
        {
            record.Entered = true;
            DeliverTrigger(a, b, true);
            DeliverTrigger(b, a, true);
        }
        return true;
    }

    private void OnPreSolve(Contact contact, ref Manifold oldManifold)
    {
        if (!_records.TryGetValue(contact, out var record)) return;
        // Triggers are ordinary fixtures to Aether, whose sensor overlap test allocates on every step; their
        // contacts are switched off here instead, so they report touching and never push.
        bool trigger = record.A.IsTrigger || record.B.IsTrigger;
        if (trigger) contact.Enabled = false;
        if (trigger || record.Sensor) return;
        // Continuous collision re-evaluates contacts within a step; the step's contact is already taken.
        long step = _stepIndex;
        if (record.LastStep == step) return;
        record.LastStep = step;
        record.Enter = !record.Entered;
        record.Entered = true;

        contact.GetWorldManifold(out var normal, out FixedArray2<AVector2> points);
        int count = contact.Manifold.PointCount;
        var bodyA = record.A.AttachedTo?.Body;
        var bodyB = record.B.AttachedTo?.Body;
        var va = bodyA?.LinearVelocity ?? default;
        var vb = bodyB?.LinearVelocity ?? default;
        record.PointCount = count;
        record.Normal = new Vector2(normal.X, normal.Y);
        record.Point = count > 0 ? FromMeters(points[0]) : Vector2.Zero;
        record.Point2 = count > 1 ? FromMeters(points[1]) : record.Point;
        record.RelativeVelocity = FromMeters(new AVector2(va.X - vb.X, va.Y - vb.Y));
        record.StartA = bodyA?.Position ?? default;
        record.StartB = bodyB?.Position ?? default;
        record.StartAngleA = bodyA?.Rotation ?? 0f;
        record.StartAngleB = bodyB?.Rotation ?? 0f;
        record.Contact = contact;
        record.Pending = true;
        _pending.Add(record);
    }

    /// <summary>
    /// Runs the step's contact callbacks once the world has solved it, so the bodies carry their velocities after the
    /// contact (a bounce has already turned a falling ball up).
    /// </summary>
    private void DeliverPending(float dt)
    {
        try
        {
            // Callbacks may queue work and pend nothing new: contacts only begin inside a world step.
            for (int i = 0; i < _pending.Count; i++)
            {
                var record = _pending[i];
                if (record.Pending) Deliver(record, dt);
            }
        }
        finally
        {
            _pending.Clear();
        }
    }

    private void Deliver(ContactRecord record, float dt)
    {
        record.Pending = false;
        var col = _collision;
        col.ContactCount = record.PointCount;
        col.Point = record.Point;
        col.Point2 = record.Point2;
        col.Enabled = true;
        int kind = record.Enter ? 0 : 1;

        // Aether's normal points from A to B; each side gets the one pushing it away from the other.
        col.Collider = record.B;
        col.OtherCollider = record.A;
        col.Normal = -record.Normal;
        col.RelativeVelocity = record.RelativeVelocity;
        DeliverCollision(record.A, kind);
        bool enabled = col.Enabled;

        col.Collider = record.A;
        col.OtherCollider = record.B;
        col.Normal = record.Normal;
        col.RelativeVelocity = -record.RelativeVelocity;
        col.Enabled = enabled;
        DeliverCollision(record.B, kind);
        enabled &= col.Enabled;

        if (!enabled) TakeBack(record, dt);
    }

    /// <summary>
    /// Takes a switched-off contact's response of this step back: the impulses the solver stored on the contact leave
    /// both bodies' velocities and each dynamic body moves on from where the step began with what is left, as if the
    /// contact had not been solved.
    /// </summary>
    private void TakeBack(ContactRecord r, float dt)
    {
        var contact = r.Contact;
        if (contact == null) return;
        int count = Math.Min(r.PointCount, contact.Manifold.PointCount);
        if (count == 0) return;
        var n = new AVector2(r.Normal.X, r.Normal.Y);
        var t = new AVector2(n.Y, -n.X);
        var bodyA = r.A.AttachedTo?.Body;
        var bodyB = r.B.AttachedTo?.Body;
        var centreA = bodyA != null ? Centre(bodyA, r.StartA, r.StartAngleA) : default;
        var centreB = bodyB != null ? Centre(bodyB, r.StartB, r.StartAngleB) : default;
        AVector2 p = default;
        float turnA = 0f, turnB = 0f;
        for (int i = 0; i < count; i++)
        {
            var point = contact.Manifold.Points[i];
            var at = ToMeters(i == 0 ? r.Point : r.Point2);
            var pi = new AVector2(n.X * point.NormalImpulse + t.X * point.TangentImpulse, n.Y * point.NormalImpulse + t.Y * point.TangentImpulse);
            p = new AVector2(p.X + pi.X, p.Y + pi.Y);
            turnA += Cross(new AVector2(at.X - centreA.X, at.Y - centreA.Y), pi);
            turnB += Cross(new AVector2(at.X - centreB.X, at.Y - centreB.Y), pi);
        }
        // The solver took P from A and gave it to B.
        if (bodyA is { BodyType: nkast.Aether.Physics2D.Dynamics.BodyType.Dynamic })
            MoveOn(bodyA, new AVector2(p.X / bodyA.Mass, p.Y / bodyA.Mass), InverseInertia(bodyA) * turnA, r.StartA, r.StartAngleA, dt);
        if (bodyB is { BodyType: nkast.Aether.Physics2D.Dynamics.BodyType.Dynamic })
            MoveOn(bodyB, new AVector2(-p.X / bodyB.Mass, -p.Y / bodyB.Mass), -InverseInertia(bodyB) * turnB, r.StartB, r.StartAngleB, dt);
    }

    private static AVector2 Centre(Body body, AVector2 origin, float angle)
    {
        var lc = body.LocalCenter;
        float c = MathF.Cos(angle), s = MathF.Sin(angle);
        return new AVector2(origin.X + c * lc.X - s * lc.Y, origin.Y + s * lc.X + c * lc.Y);
    }

    private static float InverseInertia(Body body)
    {
        if (body.FixedRotation) return 0f;
        var lc = body.LocalCenter;
        float central = body.Inertia - body.Mass * (lc.X * lc.X + lc.Y * lc.Y);
        return central > 0f ? 1f / central : 0f;
    }

    private void MoveOn(Body body, AVector2 dv, float dw, AVector2 start, float startAngle, float dt)
    {
        var v = body.LinearVelocity;
        v = new AVector2(v.X + dv.X, v.Y + dv.Y);
        float w = body.FixedRotation ? 0f : body.AngularVelocity + dw;
        body.LinearVelocity = v;
        body.AngularVelocity = w;
        body.Awake = true;
        if (!_world.IsLocked) body.SetTransform(new AVector2(start.X + dt * v.X, start.Y + dt * v.Y), body.FixedRotation ? body.Rotation : startAngle + dt * w);
    }

    private static float Cross(AVector2 a, AVector2 b) => a.X * b.Y - a.Y * b.X;

    private void OnEndContact(Contact contact)
    {
        if (!_records.Remove(contact, out var record)) return;
        // A contact that ends before its step's callbacks ran reports its touch before its end.
        if (record.Pending) Deliver(record, _stepDt);
        if (record.Entered)
        {
            if (record.Sensor)
            {
                DeliverTrigger(record.A, record.B, false);
                DeliverTrigger(record.B, record.A, false);
            }
            else
            {
                var col = _collision;
                col.ContactCount = 0;
                col.Point = col.Point2 = col.Normal = col.RelativeVelocity = Vector2.Zero;
                col.Enabled = true;
                col.Collider = record.B;
                col.OtherCollider = record.A;
                DeliverCollision(record.A, 2);
                col.Collider = record.A;
                col.OtherCollider = record.B;
                DeliverCollision(record.B, 2);
            }
        }
        record.A = null!;
        record.B = null!;
        record.Contact = null;
        _recordPool.Push(record);
    }

    private void DeliverCollision(Collider self, int kind)
    {
        if (self.IsDestroyed || self.NodeOrNull == null) return;
        DeliverCollisionTo(self.Node, kind);
        var bodyNode = self.AttachedTo?.Node;
        if (bodyNode != null && bodyNode != self.Node) DeliverCollisionTo(bodyNode, kind);
    }

    private void DeliverCollisionTo(Node node, int kind)
    {
        var comps = node.ComponentList;
        int count = comps.Count;
        for (int i = 0; i < count && i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.IsActiveAndEnabled) continue;
            try
            {
                if (kind == 0) c.OnCollisionEnter(_collision);
                else if (kind == 1) c.OnCollisionStay(_collision);
                else c.OnCollisionExit(_collision);
            }
            catch (Exception ex) { _scene.ReportException(ex, c); }
        }
    }

    private void DeliverTrigger(Collider self, Collider other, bool enter)
    {
        if (self.IsDestroyed || self.NodeOrNull == null) return;
        DeliverTriggerTo(self.Node, other, enter);
        var bodyNode = self.AttachedTo?.Node;
        if (bodyNode != null && bodyNode != self.Node) DeliverTriggerTo(bodyNode, other, enter);
    }

    private void DeliverTriggerTo(Node node, Collider other, bool enter)
    {
        var comps = node.ComponentList;
        int count = comps.Count;
        for (int i = 0; i < count && i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.IsActiveAndEnabled) continue;
            try
            {
                if (enter) c.OnTriggerEnter(other);
                else c.OnTriggerExit(other);
            }
            catch (Exception ex) { _scene.ReportException(ex, c); }
        }
    }
}
