/*
 * Writes values through one FilePrefs and reads them through a second one opened on the same path,
 * so what is checked is the file and not the memory of the first instance. xUnit builds a new test
 * object for each case, which gives each its own randomly named folder under the temp path, and
 * Dispose deletes that folder afterwards. The second test plants bad content before the store
 * opens and follows the fallback, the log and the recovery.
 */
using Balldrop.Engine;

namespace Balldrop.Engine.Tests;

[Collection(EngineLogCollection.Name)]
public sealed class PrefsTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "balldrop-prefs-" + Guid.NewGuid().ToString("N"));
    private string FilePath => Path.Combine(_dir, "prefs.json");

    public void Dispose()
    {
        // Directory.Delete throws when the folder is missing, so a case that failed before
        // creating it must not fail again here.
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    [Fact]
    public void Values_survive_a_reopen_with_their_kinds()
    {
        var prefs = new FilePrefs(FilePath);
        prefs.SetString("authorization", "tok\"en\n中文");
        prefs.SetInt("HasShowBallGuide", 1);
        prefs.SetFloat("volume", 0.125f);
        prefs.SetInt("gone", 5);
        prefs.DeleteKey("gone");
        // One key holds one kind at a time: the later SetInt drops the text, so GetString below
        // returns its fallback while GetInt gives 7.
        prefs.SetString("replaced", "text");
        prefs.SetInt("replaced", 7);

        var reopened = new FilePrefs(FilePath);
        Assert.Equal("tok\"en\n中文", reopened.GetString("authorization"));
        Assert.Equal(1, reopened.GetInt("HasShowBallGuide"));
        Assert.Equal(0.125f, reopened.GetFloat("volume"));
        Assert.False(reopened.HasKey("gone"));
        Assert.Equal(7, reopened.GetInt("replaced"));
        Assert.Equal("fallback", reopened.GetString("replaced", "fallback"));
        Assert.Equal(3, reopened.GetInt("missing", 3));
        Assert.False(File.Exists(FilePath + ".tmp"));
    }

    /// <summary>
    /// Besides cut-off JSON, the cases cover a root that is not an object, an int entry holding
    /// text, and 99999999999, which is valid JSON but larger than an int can hold (2147483647).
    /// </summary>
    [Theory]
    [InlineData("{\"strings\":{\"a\":\"b\"},\"ints\":{\"n\":")]
    [InlineData("")]
    [InlineData("\u0000\u0000\u0000\u0000")]
    [InlineData("[1,2,3]")]
    [InlineData("{\"ints\":{\"n\":\"not a number\"}}")]
    [InlineData("{\"ints\":{\"n\":99999999999}}")]
    public void A_damaged_or_truncated_file_gives_defaults_and_one_log_line(string content)
    {
        using var log = new LogCapture();
        Directory.CreateDirectory(_dir);
        File.WriteAllText(FilePath, content);

        var prefs = new FilePrefs(FilePath);

        // In the truncated case "a":"b" is complete, yet the default comes back: a file that fails
        // to parse contributes nothing.
        Assert.Equal("none", prefs.GetString("a", "none"));
        Assert.Equal(-1, prefs.GetInt("n", -1));
        Assert.Single(log.Lines);
        Assert.Equal(LogLevel.Warning, log.Lines[0].Level);
        Assert.Equal(content, File.ReadAllText(FilePath + ".damaged"));

        // The store keeps working and replaces the damaged file.
        prefs.SetInt("n", 4);
        Assert.Equal(4, new FilePrefs(FilePath).GetInt("n"));
        // Still one line, so opening the rewritten file raised no second warning.
        Assert.Single(log.Lines);
    }
}
