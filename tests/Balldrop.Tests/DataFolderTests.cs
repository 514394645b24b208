/*
 * Tests where the game keeps its data, how that folder is created, and when a missing display is
 * reported. The environment is passed in as a lookup function, so the path and display rules run
 * without touching real variables. Only the folder creation test writes to disk, under a temporary
 * root it removes.
 */
namespace Balldrop.Tests;

public class DataFolderTests
{
    [Theory]
    [InlineData(null, null, "/home/p/.local/share/balldrop")]
    [InlineData(null, "", "/home/p/.local/share/balldrop")]
    [InlineData(null, "/xdg", "/xdg/balldrop")]
    [InlineData(null, "relative/xdg", "/home/p/.local/share/balldrop")]
    [InlineData("/srv/game", "/xdg", "/srv/game")]
    public void ChoosesOptionThenXdgThenHome(string? option, string? xdg, string expected)
    {
        // The lookup answers to XDG_DATA_HOME alone. An empty or relative value there counts as
        // unset, so the home path is used.
        var path = DataFolder.Resolve(option, name => name == "XDG_DATA_HOME" ? xdg : null, "/home/p");

        Assert.Equal(expected, path);
    }

    [Fact]
    public void RelativeOptionIsMadeAbsolute()
    {
        var path = DataFolder.Resolve("data", _ => null, "/home/p");

        Assert.Equal(Path.Combine(Environment.CurrentDirectory, "data"), path);
    }

    [Fact]
    public void PrepareCreatesTheFolderForItsOwnerOnly()
    {
        // The target lies two levels below a root that does not exist, so Prepare must create the
        // parents too.
        var root = Path.Combine(Path.GetTempPath(), "balldrop-test-" + Guid.NewGuid().ToString("N"));
        try
        {
            var path = DataFolder.Prepare(Path.Combine(root, "nested", "data"));

            Assert.True(Directory.Exists(path));
            // Unix file modes are not supported on Windows; elsewhere the folder must have exactly
            // mode 700.
            if (!OperatingSystem.IsWindows())
                Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute,
                    File.GetUnixFileMode(path));
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    [Theory]
    [InlineData(true, null, null, true)]
    [InlineData(true, "", "", true)]
    [InlineData(true, ":0", null, false)]
    [InlineData(true, null, "wayland-0", false)]
    [InlineData(false, null, null, false)]
    public void WindowNeedsADisplayOnLinuxOnly(bool linux, string? display, string? wayland, bool problem)
    {
        var result = DisplayCheck.Problem(linux, name => name switch
        {
            "DISPLAY" => display,
            "WAYLAND_DISPLAY" => wayland,
            _ => null,
        });

        // A null result means no problem; either display variable being non-empty is enough.
        Assert.Equal(problem, result is not null);
    }
}
