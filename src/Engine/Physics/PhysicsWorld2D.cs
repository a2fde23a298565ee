/*
 * Keeps an Aether physics world in step with the scene's Rigidbody2D and Collider2D components,
 * one world per runtime. The Attach and Detach methods create and remove the Aether bodies and
 * fixtures, and the tags set there lead from a fixture back to its collider. Step, registered on
 * first use through Of, drives each physics step. While the solver runs, OnBegin and OnEnd only
 * record touches in the pair collections, and Dispatch reads those afterwards to call the
 * handlers. SyncedVersion tells a transform moved by code from one written back by Step.
 */
using System.Numerics;
using Aether = nkast.Aether.Physics2D;

namespace QuartzHaven.Engine;

/// <summary>
/// The running engine's 2D physics world. Each physics step it moves bodies whose objects were moved by
/// code, steps the solver, writes moving bodies back to their objects and then tells the components of
/// every touching pair: enter on the first step, stay while it lasts, exit when it ends. Callbacks run after
/// the solver, so they may add, move or remove bodies freely.
/// </summary>
internal sealed class PhysicsWorld2D
{
    private static readonly EngineSlot<PhysicsWorld2D> slot = new(() => new PhysicsWorld2D());

    /// <summary>
    /// In metres: -9.81 here reads as -981 scene units per second squared through
    /// Physics2D.Gravity.
    /// </summary>
    private readonly Aether.Dynamics.World world = new(new Aether.Common.Vector2(0, -9.81f));
    private readonly List<Rigidbody2D> bodies = new();
    private readonly List<Collider2D> staticColliders = new();
    /// <summary>
    /// Holds the same pairs as pairList: this finds one by its ids, the list gives Dispatch a
    /// stable order to walk by index. Add to and remove from both together.
    /// </summary>
    private readonly Dictionary<(int, int), ContactPair> pairs = new();
    private readonly List<ContactPair> pairList = new();
    private readonly List<Component> handlers = new();
    /// <summary>
    /// Null until Of first hands this world out, which also marks that Step is not yet registered.
    /// </summary>
    private Runtime? runtime;

    /// <summary>
    /// A is the collider with the lower InstanceId. Trigger is fixed when the touch begins, so
    /// enter, stay and exit of one touch go to the same kind of handler.
    /// </summary>
    private sealed class ContactPair(Collider2D a, Collider2D b, bool trigger)
    {
        public readonly Collider2D A = a;
        public readonly Collider2D B = b;
        public readonly bool Trigger = trigger;
        public readonly Collision2D ForA = new(a, b);
        public readonly Collision2D ForB = new(b, a);
        /// <summary>
        /// True until Dispatch has announced the pair, which makes its first message an enter.
        /// </summary>
        public bool Fresh = true;
        public bool Ended;
        public (int, int) Key => (A.InstanceId, B.InstanceId);
    }

    private PhysicsWorld2D()
    {
        // Aether calls these while its world is locked, when bodies must not be added or removed,
        // so they only take notes.
        world.ContactManager.BeginContact = OnBegin;
        world.ContactManager.EndContact = OnEnd;
    }

    /// <summary>
    /// Gets the runtime's world and, on the first call only, adds Step to its physics phase; a
    /// second registration would run the solver twice a step.
    /// </summary>
    public static PhysicsWorld2D Of(Runtime runtime)
    {
        var w = slot.Of(runtime);
        if (w.runtime == null)
        {
            w.runtime = runtime;
            runtime.AddSystem(FramePhase.Physics, w.Step);
        }
        return w;
    }

    /// <summary>
    /// In metres per second squared; Physics2D.Gravity does the conversion to scene units.
    /// </summary>
    public Aether.Common.Vector2 Gravity
    {
        get => world.Gravity;
        set => world.Gravity = value;
    }

    /// <summary>
    /// Creates the body from the component's stored settings, then gathers the object's enabled
    /// colliders onto it. Does nothing if a body exists.
    /// </summary>
    public void Attach(Rigidbody2D rb)
    {
        if (rb.Body != null)
            return;
        var place = PlaceOf(rb.Transform);
        var body = world.CreateBody(Physics2D.ToAether(place.Position), place.Angle * Angles.Deg2Rad, Physics2D.ToAether(rb.BodyType));
        body.Tag = rb;
        body.FixedRotation = rb.FixedRotation;
        body.IsBullet = rb.IsBullet;
        body.LinearVelocity = Physics2D.ToAether(rb.Velocity);
        body.AngularVelocity = rb.AngularVelocity * Angles.Deg2Rad;
        body.Enabled = rb.Simulated;
        rb.Body = body;
        // The body was just placed from this transform, so the next sync has nothing to copy.
        rb.SyncedVersion = rb.Transform.Version;
        ApplyGravityScale(rb);
        bodies.Add(rb);
        // Shapes that were enabled first sat on static bodies of their own; they move onto this one.
        foreach (var c in rb.SceneObject.GetComponents<Collider2D>())
        {
            if (c.IsActiveAndEnabled)
            {
                // Detach must come first: Attach returns early while the collider still has a
                // fixture. rb.Body is already set, so Attach can now find it.
                Detach(c);
                Attach(c);
            }
        }
    }

    public void Detach(Rigidbody2D rb)
    {
        if (rb.Body is not { } body)
            return;
        // Read before the body goes: the getters ask the live body, while the backing fields hold
        // only what was last assigned. Written back below with Body null, the values wait in those
        // fields for the next Attach.
        var velocity = rb.Velocity;
        var angular = rb.AngularVelocity;
        bodies.Remove(rb);
        world.Remove(body);
        rb.Body = null;
        rb.Velocity = velocity;
        rb.AngularVelocity = angular;
        foreach (var c in rb.SceneObject.GetComponents<Collider2D>())
        {
            // The fixture went with the removed body; clearing the reference lets Attach give the
            // collider a static body of its own.
            c.Fixture = null;
            if (c.IsActiveAndEnabled && !rb.IsDestroyed)
                Attach(c);
        }
    }

    /// <summary>
    /// Puts the collider's shape on the object's rigidbody if that is enabled and has a body,
    /// otherwise on a new static body at the collider's place.
    /// </summary>
    public void Attach(Collider2D c)
    {
        if (c.Fixture != null)
            return;
        var place = PlaceOf(c.Transform);
        var rb = c.GetComponent<Rigidbody2D>();
        var body = rb is { Body: { } b, IsActiveAndEnabled: true } ? b : null;
        if (body == null)
        {
            body = world.CreateBody(Physics2D.ToAether(place.Position), place.Angle * Angles.Deg2Rad, Aether.Dynamics.BodyType.Static);
            body.Tag = c;
            c.OwnBody = body;
            c.SyncedVersion = c.Transform.Version;
            staticColliders.Add(c);
        }
        var fixture = body.CreateFixture(c.CreateShape(place.Scale));
        fixture.IsSensor = c.IsTrigger;
        fixture.Friction = c.Friction;
        fixture.Restitution = c.Restitution;
        fixture.Tag = c;
        c.Fixture = fixture;
    }

    /// <summary>
    /// A collider with its own body takes the whole body away; one that shares a rigidbody's body
    /// removes just its fixture, leaving the other shapes.
    /// </summary>
    public void Detach(Collider2D c)
    {
        if (c.OwnBody is { } own)
        {
            staticColliders.Remove(c);
            world.Remove(own);
            c.OwnBody = null;
        }
        else if (c.Fixture is { Body: { } body })
        {
            body.Remove(c.Fixture);
        }
        c.Fixture = null;
    }

    /// <summary>
    /// The solver applies gravity only at scale 1. For any other scale it is told to ignore it, and
    /// Step adds the scaled force instead.
    /// </summary>
    public void ApplyGravityScale(Rigidbody2D rb)
    {
        if (rb.Body != null)
            rb.Body.IgnoreGravity = rb.GravityScale != 1;
    }

    /// <summary>An object's place in the space of its root: for UI, the root canvas's units.</summary>
    public (Vector2 Position, float Angle, Vector2 Scale) PlaceOf(Transform t)
    {
        var root = t.Root;
        if (root == t)
            return (new Vector2(t.Position.X, t.Position.Y), t.EulerAngles.Z, new Vector2(t.LossyScale.X, t.LossyScale.Y));
        // Takes the root's own transform out, so a child with world scale 6 under a root of scale
        // 2 gets scale 3.
        var p = root.InverseTransformPoint(t.Position);
        var rootScale = root.LossyScale;
        var scale = t.LossyScale;
        return (new Vector2(p.X, p.Y), t.EulerAngles.Z - root.EulerAngles.Z, new Vector2(scale.X / rootScale.X, scale.Y / rootScale.Y));
    }

    /// <summary>
    /// The reverse of PlaceOf for position and angle. Depth is kept, as the solver knows only X and
    /// Y.
    /// </summary>
    private static void Place(Transform t, Vector2 position, float angle, bool rotate)
    {
        var root = t.Root;
        if (root == t)
        {
            t.Position = new Vector3(position, t.Position.Z);
            if (rotate)
                t.Rotation = Angles.FromZ(angle);
            return;
        }
        t.Position = root.TransformPoint(new Vector3(position, root.InverseTransformPoint(t.Position).Z));
        if (rotate)
            t.Rotation = root.Rotation * Angles.FromZ(angle);
    }

    private void Step()
    {
        var dt = runtime!.Time.FixedDeltaTime;
        // Has to run before the solver, or the write-back below would overwrite moves made by
        // code.
        SyncMovedObjects();
        var g = world.Gravity;
        for (var i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            // Force is mass times acceleration: scale 2 on a mass of 3 gives 6g, which the solver
            // divides by 3 into 2g. Forces last for one step, so this is repeated each time.
            if (rb.Body is { Enabled: true, BodyType: Aether.Dynamics.BodyType.Dynamic } b && rb.GravityScale != 1)
                b.ApplyForce(g * (b.Mass * rb.GravityScale));
        }
        world.Step(dt);
        for (var i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            // Static and sleeping bodies have not moved, so their transforms, and the versions on
            // them, stay untouched.
            if (rb.Body is not { Enabled: true } b || b.BodyType == Aether.Dynamics.BodyType.Static || !b.Awake)
                continue;
            Place(rb.Transform, Physics2D.FromAether(b.Position), b.Rotation * Angles.Rad2Deg, !b.FixedRotation);
            // Without this the next sync would take the write-back for a move by code.
            rb.SyncedVersion = rb.Transform.Version;
        }
        Dispatch();
    }

    /// <summary>
    /// Teleports each body whose transform version differs from the one last synced. Velocity is
    /// left as it was.
    /// </summary>
    private void SyncMovedObjects()
    {
        for (var i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            if (rb.Body is { } b && rb.Transform.Version != rb.SyncedVersion)
            {
                var place = PlaceOf(rb.Transform);
                b.SetTransform(Physics2D.ToAether(place.Position), place.Angle * Angles.Deg2Rad);
                rb.SyncedVersion = rb.Transform.Version;
            }
        }
        for (var i = 0; i < staticColliders.Count; i++)
        {
            var c = staticColliders[i];
            if (c.OwnBody is { } b && c.Transform.Version != c.SyncedVersion)
            {
                var place = PlaceOf(c.Transform);
                b.SetTransform(Physics2D.ToAether(place.Position), place.Angle * Angles.Deg2Rad);
                c.SyncedVersion = c.Transform.Version;
            }
        }
    }

    private bool OnBegin(Aether.Dynamics.Contacts.Contact contact)
    {
        if (contact.FixtureA.Tag is not Collider2D a || contact.FixtureB.Tag is not Collider2D b)
            return true;
        // The solver may report the two fixtures in either order; sorting gives one key, so ids 9
        // and 4 become (4, 9).
        if (a.InstanceId > b.InstanceId)
            (a, b) = (b, a);
        if (pairs.TryGetValue((a.InstanceId, b.InstanceId), out var existing))
        {
            // The pair touched again before Dispatch removed it, so it carries on with a stay
            // rather than an exit and a new enter.
            existing.Ended = false;
            return true;
        }
        var pair = new ContactPair(a, b, a.IsTrigger || b.IsTrigger);
        pairs.Add(pair.Key, pair);
        pairList.Add(pair);
        return true;
    }

    /// <summary>
    /// Only marks the pair; it stays listed so that Dispatch can still send the exit.
    /// </summary>
    private void OnEnd(Aether.Dynamics.Contacts.Contact contact)
    {
        if (contact.FixtureA?.Tag is not Collider2D a || contact.FixtureB?.Tag is not Collider2D b)
            return;
        if (a.InstanceId > b.InstanceId)
            (a, b) = (b, a);
        if (pairs.TryGetValue((a.InstanceId, b.InstanceId), out var pair))
            pair.Ended = true;
    }

    private void Dispatch()
    {
        // Handlers may end pairs or add bodies; the list is walked by index over what existed at the start.
        var count = pairList.Count;
        for (var i = 0; i < count && i < pairList.Count; i++)
        {
            var pair = pairList[i];
            // Stages are 0 enter, 1 stay, 2 exit. A pair that began and ended within one step is
            // both fresh and ended, and gets enter and then exit here.
            var stage = pair.Fresh ? 0 : 1;
            if (pair.Fresh || !pair.Ended)
            {
                pair.Fresh = false;
                Tell(pair, stage);
            }
            // Checked after the handlers ran, so a pair that ended during its own callbacks gets
            // its exit at once.
            if (pair.Ended)
                Tell(pair, 2);
        }
        // Backwards, so that removing an entry does not shift those still to be visited.
        for (var i = pairList.Count - 1; i >= 0; i--)
        {
            var pair = pairList[i];
            if (pair.Ended || pair.A.IsDestroyed || pair.B.IsDestroyed)
            {
                pairList.RemoveAt(i);
                pairs.Remove(pair.Key);
            }
        }
    }

    private void Tell(ContactPair pair, int stage)
    {
        TellSide(pair.A, pair.B, pair.ForA, pair.Trigger, stage);
        TellSide(pair.B, pair.A, pair.ForB, pair.Trigger, stage);
    }

    private void TellSide(Collider2D own, Collider2D other, Collision2D collision, bool trigger, int stage)
    {
        // A handler called earlier may have destroyed this collider.
        if (own.IsDestroyed)
            return;
        handlers.Clear();
        own.SceneObject.GetComponents(handlers);
        for (var i = 0; i < handlers.Count; i++)
        {
            var h = handlers[i];
            if (!h.IsActiveAndEnabled)
                continue;
            // Caught per handler, so one that throws stops neither the other handlers nor the
            // physics step.
            try
            {
                if (trigger && h is ITriggerHandler2D t)
                {
                    if (stage == 0)
                        t.OnTriggerEnter2D(other);
                    else if (stage == 1)
                        t.OnTriggerStay2D(other);
                    else
                        t.OnTriggerExit2D(other);
                }
                else if (!trigger && h is ICollisionHandler2D c)
                {
                    if (stage == 0)
                        c.OnCollisionEnter2D(collision);
                    else if (stage == 1)
                        c.OnCollisionStay2D(collision);
                    else
                        c.OnCollisionExit2D(collision);
                }
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
    }
}
