using System.Numerics;
using Balldrop.Engine;

namespace Balldrop.Game;

/// <summary>
/// Builds the nodes the start-up flow looks up: the three screens, the login screen with its ball,
/// percentage and version labels, the tips dialog, the loading panel and the toast. Nodes that the
/// board's scene already has are reused; the components go on last, in the order the flow needs.
/// </summary>
public static class LoginSceneTool
{
    public const string TopCanvas = "TopCanvas";
    public const string Title = "Balldrop";

    /// <summary>The version label's text, as the login screen and the loading view write it.</summary>
    public static string VersionText => "版本号：" + GameStartTool.GetAppVersion();

    /// <summary>Every character the login screen shows before the login starts, for a font made before the scene.</summary>
    public static string ScreenCharacters => Title + "0123456789%" + VersionText;
    static readonly Vector2 Screen = new Vector2(1080f, 1920f);

    /// <summary>Adds the start-up nodes to the scene; login starts as soon as this returns and frames run.</summary>
    public static LoginManager Build(Scene scene)
    {
        Node root = scene.Root;
        Layer(scene, CanvasController.GameCanvas);
        Node ui = Layer(scene, CanvasController.UICanvas);
        Node login = scene.Find(CanvasController.LoginCanvas) is { } shown ? shown : BuildScreen(scene);
        // A screen built ahead, to be shown while the rest of the scene was made, goes back above the board.
        login.SetAsLastSibling();
        Node top = Layer(scene, TopCanvas);

        BuildTips(top);
        BuildQuit(top);
        BuildLoading(top);
        AdSceneTool.Build(ui, top);
        ScreenSceneTool.Build(ui);
        RedeemSceneTool.Build(ui);
        RewardSceneTool.Build(ui);
        DailySceneTool.Build(ui);
        if (scene.Find(CanvasController.GameCanvas) is { } board) DailySceneTool.BuildFrame(board, ui);
        BuildToast(top);

        root.AddComponent<CanvasController>();
        top.AddComponent<BackKeyController>();
        return login.AddComponent<LoginManager>();
    }

    /// <summary>
    /// The login screen's layer as it first shows (0 %, the ball hidden), without the login itself: a window can
    /// draw it before the rest of the scene exists, and <see cref="Build"/> later takes it as it is.
    /// </summary>
    public static Node BuildScreen(Scene scene)
    {
        Node login = Layer(scene, CanvasController.LoginCanvas);
        Box(login, "bg", Screen, Vector2.Zero, Color.White).GetComponent<Image>()!.SpriteName = SceneArtName.LoginBackground;
        Node title = Text(login, "title", Title, 110f, new Vector2(0f, 420f), new Color(1f, 0.86f, 0.3f));
        title.Size = new Vector2(1000f, 160f);
        Box(login, "track", new Vector2(700f, 24f), new Vector2(0f, -170f), Color.White).GetComponent<Image>()!.SpriteName = SceneArtName.ProgressBack;
        Image fill = Box(login, "fill", new Vector2(700f, 24f), new Vector2(0f, -170f), Color.White).GetComponent<Image>()!;
        fill.SpriteName = SceneArtName.ProgressFill;
        fill.Type = ImageType.Filled;
        fill.FillAmount = 0f;
        // The ball bounces on the progress track.
        Node ball = Box(login, "ball", new Vector2(80f, 80f), new Vector2(0f, 20f), Color.White);
        ball.GetComponent<Image>()!.SpriteName = "home_ball";
        LoginBallController bouncer = ball.AddComponent<LoginBallController>();
        bouncer.top = 20f;
        bouncer.bottom = -118f;
        bouncer.StopBallAnimation();
        Text(login, "fill_text", "0%", 64f, new Vector2(0f, -260f), Color.White);
        Text(login, "version", VersionText, 36f, new Vector2(0f, -880f), new Color(1f, 1f, 1f, 0.7f));
        return login;
    }

    /// <summary>
    /// A node that already exists is returned untouched, keeping its own size; only a new one gets
    /// the full screen size.
    /// </summary>
    static Node Layer(Scene scene, string name)
    {
        Node? node = scene.Find(name);
        if (node != null) return node;
        node = scene.CreateNode(name);
        node.Size = Screen;
        return node;
    }

    /// <summary>
    /// Each box gets an Image, which is why callers can use GetComponent&lt;Image&gt;()! on the
    /// result.
    /// </summary>
    static Node Box(Node parent, string name, Vector2 size, Vector2 position, Color color)
    {
        Node node = parent.CreateChild(name);
        node.Size = size;
        node.LocalPosition = position;
        node.AddComponent<Image>().Color = color;
        return node;
    }

    static Node Text(Node parent, string name, string text, float fontSize, Vector2 position, Color color)
    {
        Node node = parent.CreateChild(name);
        node.Size = new Vector2(900f, fontSize * 1.6f);
        node.LocalPosition = position;
        Label label = node.AddComponent<Label>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Color = color;
        return node;
    }

    static Node MakeButton(Node parent, string name, string labelName, string text, Vector2 size, Vector2 position, Color color)
    {
        Node node = Box(parent, name, size, position, color);
        node.AddComponent<Button>();
        // A click goes from the Button to the trigger's listener list. Panels collect these
        // triggers by node name and add their handlers to that list, not to the Button.
        OnTriggerEvent trigger = node.AddComponent<OnTriggerEvent>();
        node.GetComponent<Button>()!.OnClick.AddListener(trigger.OnPointerClick);
        Node label = Text(node, labelName, text, 48f, Vector2.Zero, Color.White);
        // Text makes labels 900 wide, far wider than a button, so the label is cut to the button's
        // own size.
        label.Size = size;
        return node;
    }

    // The dialogs' main button: yellow, its words dark enough to read on it.
    static void YellowButton(Node button)
    {
        button.GetComponent<Image>()!.SpriteName = "com_btn_yellow";
        button.Find("btn_text")!.GetComponent<Label>()!.Color = AdSceneTool.OnYellow;
    }

    public static void BuildTips(Node top)
    {
        Node panel = top.CreateChild(UIPanelName.UI_PANEL_TIPS);
        panel.Size = Screen;
        // A full-screen shade that swallows taps meant for what lies behind the dialog.
        Box(panel, "mask", Screen, Vector2.Zero, new Color(0f, 0f, 0f, 0.6f));
        Box(panel, "frame", new Vector2(860f, 620f), new Vector2(0f, 40f), Color.White).GetComponent<Image>()!.SpriteName = SceneArtName.PanelBackground;
        AdSceneTool.HeaderTitle(panel, "text", "", 620f);
        Node desc = Text(panel, "desc", "", 42f, new Vector2(0f, 80f), new Color(0.3f, 0.25f, 0.2f));
        desc.Size = new Vector2(760f, 200f);
        YellowButton(MakeButton(panel, TipsController.SureButton, "btn_text", "", new Vector2(420f, 120f), new Vector2(0f, -140f), Color.White));
        Node close = MakeButton(panel, TipsController.CloseButton, "x", "", new Vector2(90f, 90f), new Vector2(390f, 320f), Color.White);
        close.GetComponent<Image>()!.SpriteName = SceneArtName.CloseButton;
        panel.AddComponent<TipsController>();
    }

    /// <summary>The small "退出游戏？" dialog: quit, or stay and play on.</summary>
    public static void BuildQuit(Node top)
    {
        Node panel = top.CreateChild(UIPanelName.UI_PANEL_QUIT);
        panel.Size = Screen;
        Box(panel, "mask", Screen, Vector2.Zero, new Color(0f, 0f, 0f, 0.6f));
        Box(panel, "frame", new Vector2(760f, 560f), new Vector2(0f, 40f), Color.White).GetComponent<Image>()!.SpriteName = SceneArtName.PanelBackground;
        AdSceneTool.HeaderTitle(panel, "text", QuitTipController.Title, 560f);
        Text(panel, "desc", QuitTipController.Body, 40f, new Vector2(0f, 110f), new Color(0.3f, 0.25f, 0.2f)).Size = new Vector2(660f, 70f);
        Node quit = MakeButton(panel, QuitTipController.QuitButton, "btn_text", "退出", new Vector2(300f, 110f), new Vector2(-170f, -90f), Color.White);
        quit.GetComponent<Image>()!.SpriteName = "com_btn_gray";
        quit.Find("btn_text")!.GetComponent<Label>()!.Color = AdSceneTool.OnYellow;
        YellowButton(MakeButton(panel, QuitTipController.StayButton, "btn_text", "继续游戏", new Vector2(300f, 110f), new Vector2(170f, -90f), Color.White));
        Node close = MakeButton(panel, QuitTipController.CloseButton, "x", "", new Vector2(90f, 90f), new Vector2(350f, 290f), Color.White);
        close.GetComponent<Image>()!.SpriteName = SceneArtName.CloseButton;
        panel.AddComponent<QuitTipController>();
    }

    public static void BuildLoading(Node top)
    {
        Node panel = top.CreateChild(UIPanelName.UI_PANEL_LOADING);
        panel.Size = Screen;
        Box(panel, "mask", Screen, Vector2.Zero, new Color(0f, 0f, 0f, 0.35f));
        Text(panel, "text", "加载中...", 48f, Vector2.Zero, Color.White);
        LoadDataController loading = panel.AddComponent<LoadDataController>();
        // Both flags default to true in UIPanelBase. Turned off here, they let play run on while a
        // request is pending and leave the frame decorations where they are.
        loading.stop_game = false;
        loading.show_adps = false;
    }

    public static void BuildToast(Node top)
    {
        Node toast = top.CreateChild("Toast");
        toast.LocalPosition = new Vector2(0f, 300f);
        Node bg = Box(toast, "bg", new Vector2(600f, 100f), Vector2.Zero, Color.White);
        // The strip takes no taps, so a message does not block the buttons behind it.
        bg.GetComponent<Image>()!.RaycastTarget = false;
        bg.GetComponent<Image>()!.SpriteName = SceneArtName.Toast;
        Text(bg, "msg", "", 40f, Vector2.Zero, Color.White);
        // The component sits on the parent of "bg", since Toast hides its children and keeps its
        // own node active.
        toast.AddComponent<Toast>();
    }
}
