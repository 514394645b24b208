namespace Balldrop.Tests;

public class ProgramTests
{
    [Theory]
    [InlineData(2, "--frames", "0")]
    [InlineData(2, "--no-such-option")]
    [InlineData(2, "--headless", "--screenshot", "x.png")]
    [InlineData(0, "--help")]
    public void ExitStatusTellsUsageFromSuccess(int status, params string[] args) =>
        Assert.Equal(status, Program.Main(args));

    [Fact]
    public void HeadlessRunCreatesTheDataFolderAndEndsAfterItsFrames()
    {
        var data = Path.Combine(Path.GetTempPath(), "balldrop-run-" + Guid.NewGuid().ToString("N"), "data");
        try
        {
            Assert.Equal(0, Program.Main(["--headless", "--frames", "30", "--data", data]));
            Assert.True(Directory.Exists(data));
        }
        finally
        {
            Directory.Delete(Path.GetDirectoryName(data)!, recursive: true);
        }
    }
}
