/*
 * Pins how NotificationExtension registers observers and delivers messages to them. Handlers are
 * found by method name, as on Listener, or through INotificationHandlers, as on SecondListener,
 * and run inside the post, in registration order. Each test builds a FoundationWorld, adds
 * observer components to its scene, registers them, posts and reads what they recorded.
 * Registrations live on the process-wide bus, so a test's listeners must be destroyed with its
 * world, and most messages get a name of their own.
 */
using Balldrop.Engine;

namespace Balldrop.Game.Tests;

[Collection(FoundationSceneCollection.Name)]
public class NotificationTests
{
    private sealed class Listener : Component
    {
        public readonly List<string> Seen = [];
        /// <summary>
        /// Runs inside the handler, after the message has been noted, so a test can post again or
        /// inspect the record during delivery.
        /// </summary>
        public Action<Notification>? OnFirst;

        // Handlers are found by the message names the tests use.
        public void First(Notification n)
        {
            Seen.Add(n.name + ":" + n.data);
            OnFirst?.Invoke(n);
        }

        public void Second() => Seen.Add("Second");

        /// <summary>
        /// Has the right name but takes an int, which is not a handler signature; registering for
        /// it must fail.
        /// </summary>
        public void Unrelated(int value) => Seen.Add("Unrelated");
    }

    /// <summary>
    /// Has no handler at all, for the case where the name is not found.
    /// </summary>
    private sealed class Mute : Component
    {
    }

    // The bus is process-wide: tests use message names of their own.
    private static string UniqueName(string stem) => stem + Guid.NewGuid().ToString("N");

    [Fact]
    public void Handlers_named_after_the_message_run_in_registration_order_with_the_record()
    {
        using var world = new FoundationWorld();
        var order = new List<string>();
        var a = world.Scene.CreateNode("a").AddComponent<Listener>();
        var b = world.Scene.CreateNode("b").AddComponent<Listener>();
        a.OnFirst = n => order.Add("a");
        b.OnFirst = n =>
        {
            order.Add("b");
            Assert.Same(a, n.sender);
        };
        // Registered in the opposite order to creation, so the expected b before a can only come
        // from registration.
        NotificationExtension.AddObserver(b, "First");
        NotificationExtension.AddObserver(a, "First");
        NotificationExtension.PostNotification(a, "First", 42);
        Assert.Equal(["b", "a"], order.TakeLast(2));
        Assert.Equal("First:42", b.Seen[^1]);
    }

    [Fact]
    public void Bad_names_and_unknown_messages_are_logged_and_dropped()
    {
        using var world = new FoundationWorld();
        var listener = world.Scene.CreateNode("a").AddComponent<Listener>();
        // Both names in the one call are refused, each with a line of its own, hence the two equal
        // lines.
        NotificationExtension.AddObserver(listener, "", null);
        Assert.Equal(["Null name specified for notification in AddObserver.", "Null name specified for notification in AddObserver."], world.Log);

        world.Log.Clear();
        NotificationExtension.PostNotification(listener, "");
        NotificationExtension.PostNotification(listener, null);
        var unknown = UniqueName("Never");
        NotificationExtension.PostNotification(listener, unknown);
        Assert.Equal(["Null name sent to PostNotification.", "Null name sent to PostNotification.", "Notify list not found in PostNotification." + unknown], world.Log);
        Assert.Empty(listener.Seen);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Registering_for_a_message_without_a_handler_is_an_error(bool throwing)
    {
        using var world = new FoundationWorld();
        // The switch is static, so it is saved here and restored in the finally block; otherwise
        // later tests would run with this case's setting.
        var wasThrowing = NotificationExtension.ThrowOnMissingHandler;
        NotificationExtension.ThrowOnMissingHandler = throwing;
        try
        {
            var listener = world.Scene.CreateNode("a").AddComponent<Listener>();
            var mute = world.Scene.CreateNode("b").AddComponent<Mute>();
            var named = world.Scene.CreateNode("c").AddComponent<SecondListener>();
            var first = UniqueName("First");
            named.Name = first;
            // No method of that name; one of another signature; an interface that answers another name.
            var cases = new (Component observer, string msg)[] { (mute, "Second"), (listener, "Unrelated"), (named, UniqueName("Other")) };
            foreach (var (observer, msg) in cases)
            {
                // Cleared for each case so that the single-line check below sees only the current
                // registration.
                world.Log.Clear();
                var register = () => NotificationExtension.AddObserver(observer, msg);
                if (throwing) Assert.Contains(msg, Assert.Throws<InvalidOperationException>(register).Message);
                else register();
                // The line is logged in both modes; throwing comes on top of it.
                var line = Assert.Single(world.Log);
                Assert.Contains(observer.GetType().Name, line);
                Assert.Contains("\"" + msg + "\"", line);
                Assert.Equal(0, NotificationExtension.ObserverCount(msg));
                // The data 5 would fit the int parameter of Unrelated, so the empty Seen list
                // checked below shows that it was never bound.
                NotificationExtension.PostNotification(null, msg, 5);
            }

            Assert.Empty(listener.Seen);

            // The call's other names are registered before it fails.
            var registerBoth = () => NotificationExtension.AddObserver(named, UniqueName("Missing"), first);
            if (throwing) Assert.Throws<InvalidOperationException>(registerBoth);
            else registerBoth();
            NotificationExtension.PostNotification(null, first);
            // The missing name comes first in the call, so one delivered message proves that
            // registration goes on past the failure to the valid name.
            Assert.Equal(1, named.Calls);
        }
        finally
        {
            NotificationExtension.ThrowOnMissingHandler = wasThrowing;
        }
    }

    [Fact]
    public void Registering_twice_keeps_one_entry()
    {
        using var world = new FoundationWorld();
        var second = UniqueName("Twice");
        var listener = world.Scene.CreateNode("a").AddComponent<SecondListener>();
        listener.Name = second;
        // The name appears twice in this call and once in the next: three requests that must end
        // as one entry and one delivery.
        NotificationExtension.AddObserver(listener, second, second);
        NotificationExtension.AddObserver(listener, second);
        NotificationExtension.PostNotification(null, second);
        Assert.Equal(1, listener.Calls);
        Assert.Equal(1, NotificationExtension.ObserverCount(second));
    }

    [Fact]
    public void Destroyed_observers_are_skipped_and_dropped_after_the_walk()
    {
        using var world = new FoundationWorld();
        var name = UniqueName("Msg");
        var gone = world.Scene.CreateNode("gone").AddComponent<SecondListener>();
        var kept = world.Scene.CreateNode("kept").AddComponent<SecondListener>();
        gone.Name = kept.Name = name;
        NotificationExtension.AddObserver(gone, name);
        NotificationExtension.AddObserver(kept, name);
        gone.Node.Destroy();
        // Runs a frame after Destroy so that the node is gone before the message is posted.
        world.Frames(1);
        NotificationExtension.PostNotification(null, name);
        Assert.Equal((0, 1), (gone.Calls, kept.Calls));
        // Read after the post, since the walk over the observers is what lets the destroyed entry
        // be dropped.
        Assert.Equal(1, NotificationExtension.ObserverCount(name));
    }

    [Fact]
    public void A_post_from_a_handler_is_delivered_before_the_outer_post_returns()
    {
        using var world = new FoundationWorld();
        var trace = new List<string>();
        var listener = world.Scene.CreateNode("a").AddComponent<Listener>();
        var inner = UniqueName("Inner");
        var innerListener = world.Scene.CreateNode("b").AddComponent<SecondListener>();
        innerListener.Name = inner;
        innerListener.OnCall = n => trace.Add("inner:" + n.data);
        listener.OnFirst = n =>
        {
            // The data tells the outer message (1) from the nested one (2). Without this branch
            // the handler would post to itself without end.
            if ((int)n.data! == 1)
            {
                trace.Add("outer-begin");
                NotificationExtension.PostNotification(listener, inner, "x");
                NotificationExtension.PostNotification(listener, "First", 2);
                // The nested posts must not disturb the record this handler is reading.
                trace.Add("outer-end:" + n.data);
            }
            else
            {
                trace.Add("nested-same:" + n.data);
            }
        };
        NotificationExtension.AddObserver(listener, "First");
        NotificationExtension.AddObserver(innerListener, inner);
        NotificationExtension.PostNotification(listener, "First", 1);
        trace.Add("returned");
        // Both nested posts finish between the outer handler's begin and end, and the outer record
        // still reads 1 after them.
        Assert.Equal(["outer-begin", "inner:x", "nested-same:2", "outer-end:1", "returned"], trace);
    }

    [Fact]
    public void An_observer_added_during_a_walk_waits_for_the_next_post()
    {
        using var world = new FoundationWorld();
        var name = UniqueName("Grow");
        var first = world.Scene.CreateNode("a").AddComponent<SecondListener>();
        var late = world.Scene.CreateNode("b").AddComponent<SecondListener>();
        first.Name = late.Name = name;
        // Runs on both posts and so registers the late observer twice; it still gets one call,
        // because a repeated registration adds no entry.
        first.OnCall = _ => NotificationExtension.AddObserver(late, name);
        NotificationExtension.AddObserver(first, name);
        NotificationExtension.PostNotification(null, name);
        // The late observer joined during this walk and was not called; the second post reaches
        // both.
        Assert.Equal((1, 0), (first.Calls, late.Calls));
        NotificationExtension.PostNotification(null, name);
        Assert.Equal((2, 1), (first.Calls, late.Calls));
    }

    /// <summary>Answers any message name through the named-callback interface.</summary>
    private sealed class SecondListener : Component, INotificationHandlers
    {
        /// <summary>
        /// Must be set before AddObserver, which asks GetHandler for the message name.
        /// </summary>
        public string Name = "";
        public int Calls;
        public Action<Notification>? OnCall;

        /// <summary>
        /// Null for any other name means there is no handler, which AddObserver treats like a
        /// missing method.
        /// </summary>
        public Action<Notification>? GetHandler(string msg) => msg == Name ? Handle : null;

        private void Handle(Notification n)
        {
            Calls++;
            OnCall?.Invoke(n);
        }
    }
}
