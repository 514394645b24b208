using Balldrop.Engine;
using Balldrop.Game;

namespace Balldrop.Game.Tests;

/// <summary>The login screen a window shows before the rest of the scene exists.</summary>
[Collection("Scene")]
public class LoginScreenTests : IDisposable
{
    readonly List<Scene> mScenes = [];
    // The login screen sets the process's log level and switch when it is made.
    readonly LogLevel mLevel = EngineLog.MinimumLevel;
    readonly bool mDebugLog = DebugLog.EnableLog;

    Scene NewScene()
    {
        var scene = new Scene();
        Scene.Current = scene;
        mScenes.Add(scene);
        return scene;
    }

    // Destroys what the tests built, so the observers and services they registered fall away for later tests.
    public void Dispose()
    {
        foreach (Scene scene in mScenes)
        {
            var loop = new GameLoop(scene, new HeadlessBackend());
            foreach (Node child in scene.Root.Children.ToArray()) child.Destroy();
            loop.RunFrame();
        }
        Scene.Current = null!;
        EngineLog.MinimumLevel = mLevel;
        DebugLog.EnableLog = mDebugLog;
    }

    static List<string> Tree(Node node, string path, List<string> lines)
    {
        lines.Add(path + " [" + string.Join(",", node.Components.Select(c => c.GetType().Name)) + "]" + (node.ActiveSelf ? "" : " off"));
        for (int i = 0; i < node.ChildCount; i++)
        {
            Node child = node.GetChild(i);
            Tree(child, path + "/" + child.Name, lines);
        }
        return lines;
    }

    [Fact]
    public void A_screen_built_ahead_of_the_board_ends_up_as_the_screen_built_after_it()
    {
        Scene inOneGo = NewScene();
        BoardSceneTool.Build(inOneGo);
        LoginSceneTool.Build(inOneGo);
        List<string> expected = Tree(inOneGo.Root, "", []);

        Scene ahead = NewScene();
        LoginSceneTool.BuildScreen(ahead);
        BoardSceneTool.Build(ahead);
        LoginSceneTool.Build(ahead);

        Assert.Equal(expected, Tree(ahead.Root, "", []));
    }

    [Fact]
    public void The_screen_shows_only_characters_its_first_font_has()
    {
        Node screen = LoginSceneTool.BuildScreen(NewScene());
        var labels = new List<Label>();
        screen.GetComponentsInChildren(labels, includeInactive: true);
        var texts = labels.Select(label => label.Text).ToList();
        Assert.Contains(LoginSceneTool.VersionText, texts);
        foreach (char c in string.Concat(texts))
            Assert.Contains(c, LoginSceneTool.ScreenCharacters);
        // The ball stays hidden until the login starts it.
        Assert.False(screen.Find("ball")!.ActiveSelf);
    }
}
