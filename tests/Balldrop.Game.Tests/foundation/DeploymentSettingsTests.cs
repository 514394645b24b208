/*
 * Checks how DeploymentSettings.Load combines a settings file with environment values, and how
 * ConstantsTool picks a server address from the result. The environment is passed in as a
 * Hashtable, so no process variables are changed. xUnit builds a new instance for each test, which
 * gives each its own temporary directory, removed again by Dispose.
 */
using System.Collections;

namespace Balldrop.Game.Tests;

[Collection(FoundationSceneCollection.Name)]
public sealed class DeploymentSettingsTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("balldrop-settings-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    private void WriteFile(string text) => File.WriteAllText(Path.Combine(dir, DeploymentSettings.FileName), text);

    [Fact]
    public void The_file_sets_values_and_the_environment_wins_over_it()
    {
        WriteFile("""{"server_url":"https://game.example/api","reward_units":["aaaaaaaaaaaaaa","bbbbbbbbbbbbbb"],"is_test":true,"is_debug":"1"}""");
        // The file says is_test is true and this says false, so the expected false shows which
        // source wins.
        var env = new Hashtable { ["BALLDROP_TEST_SERVER_URL"] = "http://127.0.0.1:9000/api/", ["BALLDROP_IS_TEST"] = "false" };
        var s = DeploymentSettings.Load(dir, env);
        Assert.Empty(s.Problems);
        // The file's address has no final slash; loading adds one.
        Assert.Equal("https://game.example/api/", s.ServerUrl);
        Assert.Equal("http://127.0.0.1:9000/api/", s.TestServerUrl);
        Assert.Equal(["aaaaaaaaaaaaaa", "bbbbbbbbbbbbbb"], s.RewardUnits);
        Assert.False(s.IsTest);
        Assert.True(s.IsDebug);
    }

    [Theory]
    [InlineData("{not json")]
    [InlineData("[1,2]")]
    [InlineData("""{"server_url":"file:///etc/passwd","is_debug":"maybe"}""")]
    public void A_damaged_file_keeps_the_defaults_and_says_why(string text)
    {
        // The cases are broken JSON, a root that is not an object, and an object with unusable
        // values. Loading reports a problem for each instead of throwing.
        WriteFile(text);
        var s = DeploymentSettings.Load(dir, new Hashtable());
        Assert.NotEmpty(s.Problems);
        Assert.Equal(DeploymentSettings.DefaultServerUrl, s.ServerUrl);
        Assert.False(s.IsDebug);
    }

    [Fact]
    public void Report_keys_come_from_the_settings_and_a_bad_one_is_refused_without_being_repeated()
    {
        WriteFile("""{"report_app_key":"AppKey0123456789","report_secret":"short-secret!"}""");
        var env = new Hashtable { ["BALLDROP_REPORT_SECRET"] = "Secret0123456789Secret0123456789" };
        var s = DeploymentSettings.Load(dir, env);
        Assert.Equal("AppKey0123456789", s.ReportAppKey);
        Assert.Equal("Secret0123456789Secret0123456789", s.ReportSecret);
        // The file's secret is reported even though the environment supplies a usable one, and the
        // message must not quote the refused value.
        string problem = Assert.Single(s.Problems);
        Assert.DoesNotContain("short-secret", problem);
    }

    [Fact]
    public void The_test_switch_picks_the_test_address()
    {
        // ConstantsTool keeps its settings process-wide, so the finally block puts the earlier
        // ones back even when an assertion fails.
        var previous = ConstantsTool.Settings;
        try
        {
            var s = new DeploymentSettings { ServerUrl = "https://prod/api/", TestServerUrl = "http://test/api/" };
            ConstantsTool.Configure(s);
            Assert.Equal("https://prod/api/", ConstantsTool.ServerURL());
            // Changes the object already handed over, so the address must be chosen at each call
            // and not once in Configure.
            s.IsTest = true;
            Assert.Equal("http://test/api/", ConstantsTool.ServerURL());
        }
        finally
        {
            ConstantsTool.Configure(previous);
        }
    }
}
