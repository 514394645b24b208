/*
 * Checks rigid bodies, colliders, contacts and triggers by running whole frames and reading
 * positions and recorded callbacks. NewWorld gives each test its own scene with 0.02 s frames, so
 * one frame is one physics step and frame counts double as simulated time. Many tests drop a Ball
 * from y = 100 onto a Floor whose top is at 20, so contact comes after about 17 steps and rest is
 * near y = 40. ContactLog, StayCounter, VelocityAtEnter and Parker sit on nodes to record or act
 * inside callbacks.
 */
using System.Numerics;
using Balldrop.Engine;

namespace Balldrop.Engine.Tests;

public class PhysicsTests
{
    /// <summary>
    /// Records contact and trigger callbacks as text in the order they arrive. The Last fields hold
    /// the geometry of the latest enter, as each new one overwrites them.
    /// </summary>
    private sealed class ContactLog : Component
    {
        public readonly List<string> Events = new();
        /// <summary>
        /// Asked on enter and on every stay, because switching off a contact holds for one step; a
        /// true answer must be repeated to keep the ball passing.
        /// </summary>
        public Func<Collision, bool>? DisableWhen;
        public Action<Collision>? OnEnter;
        public Vector2 LastNormal;
        public Vector2 LastPoint;
        public Vector2 LastRelativeVelocity;

        public override void OnCollisionEnter(Collision c)
        {
            Events.Add("enter:" + c.Collider.Node.Name);
            LastNormal = c.Normal;
            LastPoint = c.Point;
            LastRelativeVelocity = c.RelativeVelocity;
            if (DisableWhen?.Invoke(c) == true) c.Enabled = false;
            OnEnter?.Invoke(c);
        }

        public override void OnCollisionStay(Collision c)
        {
            // Repeated stays with the same collider are stored once, so a long rest reads enter,
            // stay, exit.
            if (Events.Count == 0 || Events[^1] != "stay:" + c.Collider.Node.Name) Events.Add("stay:" + c.Collider.Node.Name);
            if (DisableWhen?.Invoke(c) == true) c.Enabled = false;
        }

        public override void OnCollisionExit(Collision c) => Events.Add("exit:" + c.Collider.Node.Name);
        public override void OnTriggerEnter(Collider other) => Events.Add("trigger-enter:" + other.Node.Name);
        public override void OnTriggerExit(Collider other) => Events.Add("trigger-exit:" + other.Node.Name);
    }

    private static (Scene scene, GameLoop loop) NewWorld()
    {
        var scene = new Scene { RethrowExceptions = true };
        var loop = new GameLoop(scene, new HeadlessBackend { FrameTime = 0.02f });
        return (scene, loop);
    }

    private static Node Ball(Scene scene, Vector2 at, float bounce = 0f)
    {
        var node = scene.CreateNode("ball");
        node.LocalPosition = at;
        node.AddComponent<Rigidbody>();
        var c = node.AddComponent<CircleCollider>();
        c.Radius = 20;
        c.Material = new PhysicsMaterial { Friction = 0.2f, Bounciness = bounce };
        return node;
    }

    /// <summary>
    /// No Rigidbody, so the box is static. Its height of 40 is centred on y, which puts the top at
    /// y + 20 and a resting Ball at y + 40.
    /// </summary>
    private static Node Floor(Scene scene, float y = 0)
    {
        var node = scene.CreateNode("floor");
        node.LocalPosition = new Vector2(0, y);
        node.AddComponent<BoxCollider>().Size = new Vector2(1000, 40);
        return node;
    }

    [Fact]
    public void A_ball_falls_in_canvas_units_and_rests_on_a_static_box()
    {
        var (scene, loop) = NewWorld();
        var ball = Ball(scene, new Vector2(0, 200));
        Floor(scene);
        // Free fall for 0.2 s: y drops about g t^2 / 2 = 981 * 0.04 / 2 ≈ 19.6 units (semi-implicit Euler a bit more).
        loop.RunFrames(10);
        Assert.InRange(ball.Position.Y, 200 - 24, 200 - 18);
        loop.RunFrames(150);
        // Resting: floor top at 20, ball radius 20 (plus Aether's small skin).
        Assert.InRange(ball.Position.Y, 38, 42);
    }

    [Fact]
    public void Contacts_reach_both_sides_with_normal_point_and_velocity_then_exit()
    {
        var (scene, loop) = NewWorld();
        var ball = Ball(scene, new Vector2(0, 100), bounce: 0.9f);
        var floor = Floor(scene);
        var ballLog = ball.AddComponent<ContactLog>();
        var floorLog = floor.AddComponent<ContactLog>();
        ball.GetComponent<Rigidbody>()!.SleepingAllowed = false;

        loop.RunFrames(30);

        Assert.Equal("enter:floor", ballLog.Events[0]);
        Assert.Equal("enter:ball", floorLog.Events[0]);
        // The ball is pushed up, the floor down; the ball hit from above while falling.
        Assert.True(ballLog.LastNormal.Y > 0.99f);
        Assert.True(floorLog.LastNormal.Y < -0.99f);
        // The ball's side sees its own velocity relative to the floor, taken before the bounce:
        // after about 17 steps of 19.62 it falls at some 333 units/s. The floor's side gets the
        // same vector negated.
        Assert.True(ballLog.LastRelativeVelocity.Y < -100f);
        Assert.Equal(-ballLog.LastRelativeVelocity, floorLog.LastRelativeVelocity);
        Assert.InRange(ballLog.LastPoint.Y, 15, 25);
        // A bouncy ball leaves the floor again.
        Assert.Contains("exit:floor", ballLog.Events);
        Assert.Contains("exit:ball", floorLog.Events);
    }

    [Fact]
    public void Resting_contact_calls_stay_every_step_until_the_body_leaves()
    {
        var (scene, loop) = NewWorld();
        var ball = Ball(scene, new Vector2(0, 45));
        // A sleeping body is not stepped, so sleep is ruled out to keep the stays coming.
        ball.GetComponent<Rigidbody>()!.SleepingAllowed = false;
        Floor(scene);
        int stays = 0;
        var counter = ball.AddComponent<StayCounter>();
        loop.RunFrames(50);
        stays = counter.Count;
        // Falling 5 units to y = 40 takes about five steps (0.3924 × 5 × 6 / 2 ≈ 5.9), leaving
        // some 45 of the 50 frames for stays.
        Assert.InRange(stays, 40, 50);
        Assert.Equal(1, counter.Enters);
    }

    private sealed class StayCounter : Component
    {
        public int Count, Enters;
        public override void OnCollisionEnter(Collision c) => Enters++;
        public override void OnCollisionStay(Collision c) => Count++;
    }

    [Fact]
    public void A_contact_disabled_in_its_callbacks_lets_the_ball_pass_through()
    {
        var (scene, loop) = NewWorld();
        var ball = Ball(scene, new Vector2(0, 100));
        var floor = Floor(scene);
        var log = floor.AddComponent<ContactLog>();
        log.DisableWhen = _ => true;

        loop.RunFrames(60);

        Assert.True(ball.Position.Y < -100, $"ball at {ball.Position.Y}");
        Assert.Equal("enter:ball", log.Events[0]);
        Assert.Contains("exit:ball", log.Events);
    }

    [Fact]
    public void A_contact_disabled_once_only_skips_that_step()
    {
        var (scene, loop) = NewWorld();
        var ball = Ball(scene, new Vector2(0, 100));
        var floor = Floor(scene);
        int disabled = 0;
        // The post-increment makes the first call return true and later ones false: the enter is
        // switched off, and a following stay lets the floor stop the ball.
        floor.AddComponent<ContactLog>().DisableWhen = _ => disabled++ == 0;

        loop.RunFrames(100);

        Assert.InRange(ball.Position.Y, 30, 45);
    }

    private sealed class VelocityAtEnter : Component
    {
        public Vector2? Seen;
        public bool Disable;

        public override void OnCollisionEnter(Collision c)
        {
            // Keeps the first enter only, so a later bounce cannot overwrite it. Seen from the
            // floor, c.Rigidbody is the ball's body.
            Seen ??= c.Rigidbody?.Velocity;
            if (Disable) c.Enabled = false;
        }
    }

    [Theory]
    // A bouncy ball is already on its way up when the floor's callback reads it.
    [InlineData(0.9f, false)]
    // A dead ball has stopped on the floor.
    [InlineData(0f, false)]
    // A switched-off contact leaves the ball falling as if the floor were not there.
    [InlineData(0.9f, true)]
    public void Contact_callbacks_see_the_velocity_after_the_contact_is_solved(float bounce, bool disable)
    {
        var (scene, loop) = NewWorld();
        var ball = Ball(scene, new Vector2(0, 100), bounce);
        var floor = Floor(scene);
        // Both surfaces get the same bounciness, so the outcome does not hang on how the engine
        // combines two materials.
        floor.GetComponent<BoxCollider>()!.Material = new PhysicsMaterial { Bounciness = bounce };
        var watch = floor.AddComponent<VelocityAtEnter>();
        watch.Disable = disable;
        var body = ball.GetComponent<Rigidbody>()!;
        float lastFall = 0;
        // Stops at the first recorded enter. lastFall is read before each frame, so it ends as the
        // ball's velocity just before the step that made contact.
        for (int i = 0; i < 60 && watch.Seen == null; i++)
        {
            lastFall = body.Velocity.Y;
            loop.RunFrame();
        }

        var seen = Assert.NotNull(watch.Seen);
        // With lastFall at -300: a disabled contact must end at -319.6, a bounce must give more
        // than +150, and a dead ball must be within 5 of zero.
        if (disable)
        {
            // The step ends with one more step of free fall: 981 × 0.02 faster than the step before.
            Assert.Equal(lastFall - 981f * 0.02f, body.Velocity.Y, 1);
        }
        else if (bounce > 0) Assert.True(seen.Y > -0.5f * lastFall, $"seen {seen.Y} after falling at {lastFall}");
        else Assert.InRange(seen.Y, -5f, 5f);
    }

    [Fact]
    public void Triggers_report_enter_and_exit_on_both_sides_and_do_not_stop_the_ball()
    {
        var (scene, loop) = NewWorld();
        var ball = Ball(scene, new Vector2(0, 100));
        var zone = scene.CreateNode("zone");
        zone.AddComponent<BoxCollider>().Size = new Vector2(400, 40);
        zone.GetComponent<BoxCollider>()!.IsTrigger = true;
        var zoneLog = zone.AddComponent<ContactLog>();
        var ballLog = ball.AddComponent<ContactLog>();

        loop.RunFrames(60);

        // Exact lists: a collision enter or stay from the same overlap would add an entry and fail
        // the test.
        Assert.Equal(new[] { "trigger-enter:ball", "trigger-exit:ball" }, zoneLog.Events);
        Assert.Equal(new[] { "trigger-enter:zone", "trigger-exit:zone" }, ballLog.Events);
        Assert.True(ball.Position.Y < -50);
    }

    [Fact]
    public void A_live_shape_switched_to_a_trigger_lets_its_resting_ball_fall_and_back_stops_the_next()
    {
        var (scene, loop) = NewWorld();
        var ball = Ball(scene, new Vector2(0, 100));
        ball.GetComponent<Rigidbody>()!.SleepingAllowed = false;
        var floor = Floor(scene);
        loop.RunFrames(60);
        Assert.InRange(ball.Position.Y, 30, 45);

        // Sleep is off, so the ball is awake when its support vanishes; 30 steps of free fall
        // carry it about 182 units down from 40.
        floor.GetComponent<BoxCollider>()!.IsTrigger = true;
        loop.RunFrames(30);
        Assert.True(ball.Position.Y < -50);

        floor.GetComponent<BoxCollider>()!.IsTrigger = false;
        var next = Ball(scene, new Vector2(0, 100));
        loop.RunFrames(60);
        Assert.InRange(next.Position.Y, 30, 45);
    }

    [Fact]
    public void Destroying_a_node_inside_a_contact_callback_removes_its_body_when_the_step_ends()
    {
        var (scene, loop) = NewWorld();
        var ball = Ball(scene, new Vector2(0, 100));
        var floor = Floor(scene);
        var log = floor.AddComponent<ContactLog>();
        bool removedBodyInCallback = false;
        int bodiesInCallback = -1;
        log.OnEnter = c =>
        {
            floor.Destroy();
            // Destroy during a step is deferred: both bodies still exist inside the callback, and
            // only the ball's is left once the frames have run.
            bodiesInCallback = scene.Physics.BodyCount;
            removedBodyInCallback = true;
        };

        loop.RunFrames(60);

        Assert.True(removedBodyInCallback);
        Assert.Equal(2, bodiesInCallback);
        Assert.True(floor.IsDestroyed);
        Assert.Equal(1, scene.Physics.BodyCount);
        Assert.True(ball.Position.Y < -50, $"ball at {ball.Position.Y}");
    }

    [Fact]
    public void Time_scale_zero_stops_physics_and_fixed_updates()
    {
        var (scene, loop) = NewWorld();
        var ball = Ball(scene, new Vector2(0, 500));
        loop.RunFrames(5);
        var y = ball.Position.Y;
        long steps = scene.Clock.StepCount;
        scene.Clock.TimeScale = 0;
        loop.RunFrames(20);
        // The frames still run but take no step, so the height must match exactly, without
        // tolerance.
        Assert.Equal(y, ball.Position.Y);
        Assert.Equal(steps, scene.Clock.StepCount);
        scene.Clock.TimeScale = 1;
        loop.RunFrames(5);
        Assert.True(ball.Position.Y < y);
    }

    [Fact]
    public void A_collider_added_before_its_rigidbody_moves_with_the_body_and_a_child_collider_follows_the_parent_body()
    {
        var (scene, loop) = NewWorld();
        var ball = scene.CreateNode("ball");
        ball.LocalPosition = new Vector2(0, 300);
        ball.AddComponent<CircleCollider>().Radius = 10;
        ball.AddComponent<Rigidbody>();
        var carrier = scene.CreateNode("carrier");
        carrier.LocalPosition = new Vector2(200, 300);
        carrier.AddComponent<Rigidbody>();
        carrier.CreateChild("shape").AddComponent<BoxCollider>().Size = new Vector2(20, 20);
        Floor(scene);

        loop.RunFrames(200);

        // Three bodies: ball, carrier and floor. The child's box joins the carrier's body instead
        // of making its own. Both rest at 30, the floor top at 20 plus a radius or half height of
        // 10.
        Assert.Equal(3, scene.Physics.BodyCount);
        Assert.InRange(ball.Position.Y, 28, 32);
        Assert.InRange(carrier.Position.Y, 28, 32);
    }

    [Fact]
    public void Moving_a_static_node_moves_its_shape()
    {
        var (scene, loop) = NewWorld();
        var ball = Ball(scene, new Vector2(0, 100));
        var floor = Floor(scene);
        loop.RunFrames(60);
        Assert.InRange(ball.Position.Y, 38, 42);
        // The top moves to -180, so the ball settles at -160. Sleep is left at its default here,
        // so the move has to free the ball even if it had fallen asleep.
        floor.LocalPosition = new Vector2(0, -200);
        loop.RunFrames(80);
        Assert.InRange(ball.Position.Y, -162, -158);
    }

    [Fact]
    public void Gravity_scale_and_impulses_act_in_canvas_units()
    {
        var (scene, loop) = NewWorld();
        var floating = Ball(scene, new Vector2(0, 0));
        floating.GetComponent<Rigidbody>()!.GravityScale = 0;
        var doubled = Ball(scene, new Vector2(300, 0));
        doubled.GetComponent<Rigidbody>()!.GravityScale = 2;
        var normal = Ball(scene, new Vector2(-300, 0));
        var pushed = Ball(scene, new Vector2(600, 0));
        var p = pushed.GetComponent<Rigidbody>()!;
        p.GravityScale = 0;
        // Mass is set before the impulse, which is divided by it: 200 / 2 = 100 units/s, and 25
        // steps make 0.5 s, so the ball drifts 50 units.
        p.Mass = 2;
        p.AddForce(new Vector2(200, 0), ForceMode.Impulse);

        loop.RunFrames(25);

        Assert.Equal(0, floating.Position.Y, 3);
        // From a standing start the distance fallen is proportional to gravity, hence twice as
        // far; the balls stand 300 apart and cannot touch.
        Assert.Equal(2 * normal.Position.Y, doubled.Position.Y, 0);
        Assert.Equal(100, p.Velocity.X, 1);
        Assert.Equal(600 + 50, pushed.Position.X, 0);
    }

    [Fact]
    public void A_collider_disabled_inside_its_callback_stops_colliding_after_the_step_and_can_come_back()
    {
        var (scene, loop) = NewWorld();
        var ball = Ball(scene, new Vector2(0, 100));
        var floor = Floor(scene);
        var floorCollider = floor.GetComponent<BoxCollider>()!;
        floor.AddComponent<ContactLog>().OnEnter = _ => floorCollider.Enabled = false;

        loop.RunFrames(40);
        // Even if the contact step stops the ball at about 40, 22 more steps of fall cover 99
        // units, which takes it past -50.
        Assert.True(ball.Position.Y < -50, $"ball at {ball.Position.Y}");

        var rb = ball.GetComponent<Rigidbody>()!;
        ball.LocalPosition = new Vector2(0, 100);
        rb.Velocity = Vector2.Zero;
        floorCollider.Enabled = true;
        // Without this the first new touch would switch the floor off again.
        floor.GetComponent<ContactLog>()!.OnEnter = null;
        loop.RunFrames(80);
        Assert.InRange(ball.Position.Y, 38, 42);
    }

    [Fact]
    public void Removing_a_rigidbody_leaves_its_collider_as_a_static_shape()
    {
        var (scene, loop) = NewWorld();
        var block = scene.CreateNode("block");
        block.LocalPosition = new Vector2(0, 0);
        var blockBody = block.AddComponent<Rigidbody>();
        blockBody.BodyType = BodyType.Kinematic;
        block.AddComponent<BoxCollider>().Size = new Vector2(400, 40);
        var ball = Ball(scene, new Vector2(0, 100));
        // Removing the body component must not remove the shape: the block keeps a static body,
        // which with the ball's makes two.
        blockBody.Destroy();
        loop.RunFrames(80);
        Assert.Equal(2, scene.Physics.BodyCount);
        Assert.Null(block.GetComponent<BoxCollider>()!.AttachedRigidbody);
        Assert.InRange(ball.Position.Y, 38, 42);
    }

    private sealed class Parker : Component
    {
        public Node? Park;

        /// <summary>
        /// Moves, deactivates and reparents the ball from inside a physics callback, so the step's
        /// own result must not be written over the new position.
        /// </summary>
        public override void OnTriggerEnter(Collider other)
        {
            var ball = other.Node;
            ball.LocalPosition = new Vector2(-500, -500);
            ball.SetActive(false);
            ball.SetParent(Park);
        }
    }

    [Fact]
    public void A_ball_parked_from_a_trigger_callback_stays_where_it_was_put_and_rejoins_later()
    {
        var (scene, loop) = NewWorld();
        var ball = Ball(scene, new Vector2(0, 100));
        var park = scene.CreateNode("park");
        var zone = scene.CreateNode("zone");
        var box = zone.AddComponent<BoxCollider>();
        box.Size = new Vector2(400, 40);
        box.IsTrigger = true;
        zone.AddComponent<Parker>().Park = park;

        loop.RunFrames(30);
        Assert.False(ball.ActiveInHierarchy);
        Assert.Same(park, ball.Parent);
        Assert.Equal(new Vector2(-500, -500), ball.LocalPosition);

        ball.SetParent(null);
        ball.LocalPosition = new Vector2(0, 500);
        // Clears the speed from the earlier fall; five steps from rest then drop about 5.9 units,
        // to 494, inside the range.
        ball.GetComponent<Rigidbody>()!.Velocity = Vector2.Zero;
        ball.SetActive(true);
        loop.RunFrames(5);
        Assert.InRange(ball.Position.Y, 450, 499);
    }

    [Fact]
    public void A_ball_landing_on_a_slanted_polygon_rolls_off_downhill()
    {
        var (scene, loop) = NewWorld();
        var ball = Ball(scene, new Vector2(0, 150));
        var ramp = scene.CreateNode("ramp");
        // The slope runs from (-200, 100) down to (200, -100) and passes through the origin, so
        // the ball lands near its middle and has to roll towards positive x.
        ramp.AddComponent<PolygonCollider>().Points = new[] { new Vector2(-200, -100), new Vector2(200, -100), new Vector2(-200, 100) };
        loop.RunFrames(60);
        Assert.True(ball.Position.X > 50, $"ball at {ball.Position}");
    }
}
