/*
 * Exercises the shared NativeUtilManager: which delivered OAID it keeps, what its id getters
 * return, and which addresses it declines to open. The manager is one instance used by several
 * tests, so each test makes sure a Scene exists, sets the state it needs and puts back what would
 * disturb others.
 */
using Balldrop.Engine;
using Balldrop.Game;

namespace Balldrop.Game.Tests;

[Collection("Scene")]
public class NativeUtilManagerTests
{
    /// <summary>
    /// A lower type number ranks better, so b:1 replaces a:3 but a:3 does not replace b:1. At equal
    /// rank a different id still replaces the old one, while the same id raises no second event.
    /// The zero id and the empty id are dropped without an event.
    /// </summary>
    [Theory]
    [InlineData("a:3,b:1", "b", 1, 2)]
    [InlineData("b:1,a:3", "b", 1, 1)]
    [InlineData("a:2,a:2", "a", 2, 1)]
    [InlineData("a:2,c:2", "c", 2, 2)]
    [InlineData("00000000-0000-0000-0000-000000000000:1,:1", null, 0, 0)]
    public void The_better_ranked_oaid_source_wins_and_repeats_are_ignored(string deliveries, string? kept, int type, int reports)
    {
        Scene.Current ??= new Scene();
        NativeUtilManager native = NativeUtilManager.Shared();
        native.OAID = null;
        native.OAID_TYPE = 0;
        int changes = 0;
        // The handler is a named local function so that the finally block can remove the same one;
        // left attached, it would go on counting for later tests.
        void Count(string _) => changes++;
        native.OAIDChanged += Count;
        try
        {
            foreach (string delivery in deliveries.Split(','))
            {
                int colon = delivery.LastIndexOf(':');
                native.SetOAID(delivery[..colon], int.Parse(delivery[(colon + 1)..]));
            }
        }
        finally
        {
            native.OAIDChanged -= Count;
        }
        Assert.Equal(kept, native.OAID);
        Assert.Equal(type, native.OAID_TYPE);
        Assert.Equal(reports, changes);
    }

    [Fact]
    public void The_device_ids_carry_the_prefix_and_missing_ones_read_as_their_defaults()
    {
        Scene.Current ??= new Scene();
        NativeUtilManager native = NativeUtilManager.Shared();
        Assert.StartsWith(NativeUtilManager.UdidPrefix, native.GetUDID());
        Assert.Equal(native.GetUDID(), native.GetAFID());
        string? duid = native.DUID;
        native.DUID = null;
        Assert.Equal("", native.GetDUID());
        native.DUID = duid;
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("not a url")]
    public void An_address_from_the_server_that_is_not_a_web_address_is_not_opened(string url)
    {
        Scene.Current ??= new Scene();
        Assert.False(NativeUtilManager.Shared().OpenURL(url));
    }
}
