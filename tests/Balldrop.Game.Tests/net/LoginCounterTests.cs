using Balldrop.Engine;

namespace Balldrop.Game.Tests;

/// <summary>The login screen's counter and fade run on real time, so the screen lasts as long at any frame rate.</summary>
[Collection("Scene")]
public class LoginCounterTests
{
    // A hot upgrade: the counter goes to 30 and the login goes no further until the test says so.
    const string HotUpgradeReply = "{\"code\":0,\"data\":{\"upgrade\":1,\"url\":\"\",\"version\":\"7\"},\"time\":1700000000}";

    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(1f / 20f)]
    [InlineData(1f / 8f)]
    public void From_30_to_the_home_screen_takes_the_same_real_time_at_any_frame_rate(float frameTime)
    {
        using var world = new ReplyWorld();
        ((HeadlessBackend)world.Loop.Backend).FrameTime = frameTime;
        world.Server.Answer("upgrade/check", HotUpgradeReply);
        LoginManager login = world.StartLoginScreen();
        Label label = login.fillText!;
        world.RunUntil(() => label.Text == "30%" && !(login.timer!.repeat > 0), "the counter at 30");
        Clock clock = world.Scene.Clock;
        double start = clock.RealTimeSinceStartup;

        login.SetFillCount(70);
        var shown = new List<int>();
        world.RunUntil(() =>
        {
            shown.Add(int.Parse(label.Text.TrimEnd('%')));
            return login.HomeShownCount == 1;
        }, "the home screen");

        // 71 counter steps of 0.012 s (the last one sees 100 and starts the fade), then a fade of 0.97 at 1.8 a second.
        double expected = 71 * 0.012 + 0.97 / LoginManager.FadeRate;
        Assert.InRange(clock.RealTimeSinceStartup - start, expected - frameTime, expected + 2 * frameTime);
        Assert.Equal(100, shown.Max());
        Assert.Equal(shown.Order(), shown);
        Assert.False(login.Node.ActiveSelf);
        Assert.Equal(1f, login.cg);
    }
}
