/*
 * Runs the whole program in-process through Program.Main and checks its exit status: 0 for
 * success, 1 when the data folder is already in use, 2 for a bad command line. The tests that
 * touch the disk work under a uniquely named temporary folder and delete it in a finally block.
 */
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
        // The unique parent does not exist yet either, so the run has to create both levels.
        // Cleanup then deletes the parent, which takes "data" with it.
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

    [Fact]
    public async Task A_second_game_on_a_data_folder_in_use_stops_with_a_message()
    {
        var root = Path.Combine(Path.GetTempPath(), "balldrop-busy-" + Guid.NewGuid().ToString("N"));
        var data = Path.Combine(root, "data");
        var error = new StringWriter();
        // Console.Error is shared by the whole process, so the old writer is saved here and put
        // back even when an assertion fails.
        var before = Console.Error;
        try
        {
            // The running server occupies the "server" subfolder of the same data folder that the
            // game is given next. Port 0 lets the system pick a free port, so the clash can only
            // be over the folder. The await using block stops the server before the finally block
            // deletes its files.
            await using (await Balldrop.Server.GameServer.StartAsync(new() { DataDir = Path.Combine(data, "server"), Urls = "http://127.0.0.1:0" }))
            {
                Console.SetError(error);
                Assert.Equal(1, Program.Main(["--headless", "--frames", "30", "--data", data]));
            }
        }
        finally
        {
            Console.SetError(before);
            Directory.Delete(root, recursive: true);
        }
        // Status 1 alone would not show the cause, so the text must name the busy folder and must
        // not come from the general failure report.
        Assert.Contains("in use by another game server", error.ToString());
        Assert.DoesNotContain("unexpected failure", error.ToString());
    }
}
