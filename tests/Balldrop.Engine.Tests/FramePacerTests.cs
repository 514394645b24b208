/*
 * Simulates frames on a hand-driven tick clock to pin down when FramePacer.NextStart lets them
 * begin. Nothing sleeps: now jumps to the start, then on by the frame's work.
 */
using Balldrop.Engine;

namespace Balldrop.Engine.Tests;

public class FramePacerTests
{
    // A clock of 600 ticks a second: at a cap of 60 a frame is 10 ticks.
    private static long[] Starts(int cap, params long[] work)
    {
        var pacer = new FramePacer(600, 0);
        long now = 0;
        var starts = new long[work.Length];
        for (int i = 0; i < work.Length; i++)
        {
            // NextStart may name a deadline already past, and a frame cannot begin before the last
            // one's work ends. With work 3, 13, 4 the second frame starts at 20 and ends at 33,
            // past deadline 30, so the third starts at 33 and the fourth is back on 40.
            now = Math.Max(now, pacer.NextStart(now, cap));
            starts[i] = now;
            now += work[i];
        }
        return starts;
    }

    public static TheoryData<string, int, long[], long[]> Cases() => new()
    {
        { "short frames start on the deadlines", 60, [3, 3, 3, 3], [10, 20, 30, 40] },
        { "a late frame is made up by the next wait", 60, [3, 13, 4, 2, 2], [10, 20, 33, 40, 50] },
        { "a long frame is made up by the next frames", 60, [3, 35, 2, 2, 2, 2, 2], [10, 20, 55, 57, 59, 61, 70] },
        { "a frame more than four periods behind starts a new schedule", 60, [3, 55, 2, 2], [10, 20, 75, 85] },
        { "no cap starts each frame at once", 0, [3, 5, 1], [0, 3, 8] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Frames_start_on_absolute_deadlines(string name, int cap, long[] work, long[] expected)
    {
        Assert.True(expected.SequenceEqual(Starts(cap, work)), name + ": " + string.Join(",", Starts(cap, work)));
    }

    [Fact]
    public void A_minute_at_the_cap_of_60_holds_3600_frames_with_jittery_work()
    {
        var pacer = new FramePacer(1_000_000, 0);
        // The fixed seed repeats the same work on each run. Work can near 19 ms, longer than the
        // 16.7 ms period.
        var random = new Random(3);
        long now = 0;
        int frames = 0;
        while (true)
        {
            now = Math.Max(now, pacer.NextStart(now, 60));
            if (now >= 60_000_000) break;
            frames++;
            // Work of 2–18 ms, with a sleep's overshoot of up to a millisecond.
            now += random.Next(2_000, 18_000) + random.Next(0, 1_000);
        }
        Assert.InRange(frames, 3595, 3600);
    }
}
