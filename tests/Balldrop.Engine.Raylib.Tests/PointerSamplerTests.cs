/*
 * Feeds PointerSampler one poll at a time and checks the pointer events it appends to a list. The
 * sampler compares each poll with what it remembers, so the order of calls matters and every test
 * starts with a new one. Presses too short to show in the button state must be recovered from the
 * drag vector falling to zero or from the reported press count. The last test carries such a
 * recovered click through the backend and the game loop to a Button.
 */
using System.Numerics;
using Balldrop.Engine;
using Balldrop.Engine.Raylib;

namespace Balldrop.Engine.Raylib.Tests;

public class PointerSamplerTests
{
    // One poll: pointer position (window pixels), button down, raylib's gesture drag vector after the poll, and
    // the presses the X server reported during it.
    public sealed record Poll(float X, float Y, bool Down, float DragX, float DragY, int Reported = 0);

    /// <summary>
    /// Any non-zero vector would do: the cases need a starting value from which a fall to zero can
    /// be seen.
    /// </summary>
    static readonly Vector2 Drag = new(0.25f, 0.5f);

    // Every case starts with a poll at (100, 200), button up, the vector off zero; the expected text lists the
    // events of the later polls, one letter each: M move, D press, U release.
    public static TheoryData<string, Poll[], string> Cases() => new()
    {
        { "a held click", [new(100, 200, true, 0, 0), new(100, 200, true, 0, 0), new(100, 200, false, 0, 0)], "DU" },
        { "a click within one poll", [new(100, 200, false, 0, 0)], "DU" },
        { "a vector that stays zero taps once", [new(100, 200, false, 0, 0), new(100, 200, false, 0, 0)], "DU" },
        { "a move and a click within one poll", [new(300, 400, false, 0, 0)], "MDU" },
        { "a move that ends off the press point", [new(300, 400, false, Drag.X, Drag.Y)], "M" },
        { "a press, then a drag back onto its point", [new(100, 200, true, 0, 0), new(150, 200, true, 0.1f, 0), new(100, 200, true, 0, 0)], "DMM" },
        { "a release and a new press within one poll", [new(100, 200, true, 0, 0), new(150, 200, true, 0.1f, 0), new(150, 200, true, 0, 0)], "DMUD" },
        { "a release, press and release within one poll", [new(100, 200, true, 0, 0), new(150, 200, true, 0.1f, 0), new(150, 200, false, 0, 0)], "DMUDU" },
        { "reported clicks at one spot, one per poll", [new(100, 200, false, 0, 0, 1), new(100, 200, false, 0, 0, 1), new(100, 200, false, 0, 0)], "DUDU" },
        { "a reported press the window shows a poll later", [new(100, 200, false, Drag.X, Drag.Y, 1), new(100, 200, true, 0, 0), new(100, 200, false, 0, 0)], "DU" },
        { "a reported press the window shows at once", [new(100, 200, true, 0, 0, 1), new(100, 200, true, 0, 0), new(100, 200, false, 0, 0)], "DU" },
        { "a reported tap before a held press, played at the release", [new(100, 200, true, 0, 0, 2), new(100, 200, true, 0, 0), new(100, 200, false, 0, 0)], "DUDU" },
    };

    /// <summary>
    /// In "a release and a new press within one poll" the button is down in both polls, yet the
    /// vector falls from 0.1 to zero at (150, 200), away from the press point, so U and D are due.
    /// In the drag back onto (100, 200) the vector is zero simply because the pointer is there
    /// again, so only M follows. With reported clicks at one spot the vector stays zero, and only
    /// the count reveals the second click.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void Polls_give_every_press_and_release_in_order(string name, Poll[] polls, string expected)
    {
        var sampler = new PointerSampler();
        var events = new List<InputEvent>();
        // This poll gives the sampler its baseline; its single move is checked and then cleared so
        // that it stays out of the expected letters.
        sampler.Sample(new Vector2(100, 200), false, Drag, events);
        Assert.Equal([InputEventKind.PointerMove], events.Select(e => e.Kind));
        events.Clear();
        foreach (var p in polls)
            sampler.Sample(new Vector2(p.X, p.Y), p.Down, new Vector2(p.DragX, p.DragY), events, p.Reported);
        // An event of another kind becomes "?", which no expected text contains, so it fails the
        // case instead of vanishing.
        var letters = string.Concat(events.Select(e => e.Kind switch
        {
            InputEventKind.PointerMove => "M",
            InputEventKind.PointerDown => "D",
            InputEventKind.PointerUp => "U",
            _ => "?",
        }));
        // Assert.True is used for its message, which names the failing case along with the letters
        // it got.
        Assert.True(expected == letters, name + ": " + letters);
    }

    [Fact]
    public void The_first_poll_reports_no_press_however_the_vector_stands()
    {
        var events = new List<InputEvent>();
        // A zero vector reads as a click only after a non-zero one, and the first poll has nothing
        // before it to compare with.
        new PointerSampler().Sample(new Vector2(10, 10), false, Vector2.Zero, events);
        Assert.Equal([InputEventKind.PointerMove], events.Select(e => e.Kind));
    }

    [Fact]
    public void A_click_within_one_poll_clicks_the_button_under_it()
    {
        var scene = new Scene { RethrowExceptions = true };
        var backend = new HeadlessBackend(1080, 1920);
        var loop = new GameLoop(scene, backend);
        var node = scene.CreateNode("button");
        node.Size = new Vector2(200, 200);
        node.AddComponent<Image>();
        int clicks = 0;
        node.AddComponent<Button>().OnClick.AddListener(() => clicks++);

        var sampler = new PointerSampler();
        var events = new List<InputEvent>();
        // The point is the middle of the 1080 x 1920 screen and has to lie over the 200 x 200 node
        // for the click to count.
        sampler.Sample(new Vector2(540, 960), false, Drag, events);
        // The button is up in both polls; only the vector's fall to zero tells of the click.
        sampler.Sample(new Vector2(540, 960), false, Vector2.Zero, events);
        foreach (var e in events)
            backend.Enqueue(e);
        // Press and release are both queued before this single frame, so the loop must handle them
        // in order within it to make one click.
        loop.RunFrame();

        Assert.Equal(1, clicks);
    }
}
