/*
 * Checks the text TimerText writes to its label and the moment its countdown reports completion,
 * using a headless loop to let time pass.
 */
using Balldrop.Engine;
using Balldrop.Game;

namespace Balldrop.Game.Tests;

[Collection("Scene")]
public class TimerTextTests
{
    static (GameLoop loop, TimerText timer) Timer()
    {
        var scene = new Scene();
        var loop = new GameLoop(scene, new HeadlessBackend());
        Node node = scene.CreateNode("timer");
        // The test never assigns textUI, so the timer takes the Label from its own node.
        node.AddComponent<Label>();
        return (loop, node.AddComponent<TimerText>());
    }

    /// <summary>
    /// A hidden unit is dropped, not folded into the next: 3725 s without hours reads 02:05, not
    /// 62:05.
    /// </summary>
    [Theory]
    [InlineData(3725, true, true, true, "01:02:05")]
    [InlineData(3725, true, true, false, "01:02")]
    [InlineData(3725, false, true, true, "02:05")]
    [InlineData(59, true, false, true, "00:59")]
    public void Format_follows_the_flags(int seconds, bool hour, bool minute, bool second, string expected)
    {
        var (_, timer) = Timer();
        timer.showHour = hour;
        timer.showMinute = minute;
        timer.showSecond = second;
        timer.SetTime(seconds);
        Assert.Equal(expected, timer.textUI!.Text);
    }

    [Fact]
    public void A_count_down_from_zero_completes_at_once_and_one_from_two_completes_after_two_seconds()
    {
        var (loop, timer) = Timer();
        int completed = 0;
        timer.countUp = false;
        timer.onCountDownComplete = () => completed++;
        // No time was set, so the countdown starts at zero and completes inside Run, before any
        // frame.
        timer.Run();
        Assert.Equal(1, completed);
        Assert.False(timer.isRunning);

        timer.SetTime(2);
        timer.Run();
        // About 1.7 s of the 2 s have passed, so one second still shows; the next 100 frames go
        // past the end.
        loop.RunFrames(100);
        Assert.Equal(1, completed);
        Assert.Equal("00:01", timer.textUI!.Text);
        loop.RunFrames(100);
        Assert.Equal(2, completed);
        Assert.False(timer.isRunning);
    }
}
