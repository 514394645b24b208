/*
 * Exercises the UI layer without a window: a HeadlessBackend queues taps, drags and typed text,
 * and GameLoop.RunFrame feeds them to the scene. Input therefore has no effect until a frame has
 * run, and several events queued together are handled in order within it. Tests give taps in
 * window pixels, with y growing downwards, but nodes and Raycast use canvas units, with the origin
 * at the centre and y growing upwards.
 */
using System.Numerics;
using Balldrop.Engine;

namespace Balldrop.Engine.Tests;

public class UiTests
{
    /// <summary>
    /// At the default size one pixel is one canvas unit, so window (540, 960) is canvas (0, 0).
    /// </summary>
    private static (Scene, GameLoop, HeadlessBackend) NewScene(int width = 1080, int height = 1920)
    {
        var scene = new Scene { RethrowExceptions = true };
        var backend = new HeadlessBackend(width, height);
        return (scene, new GameLoop(scene, backend), backend);
    }

    /// <summary>
    /// The Image is what Raycast finds, so a box stops taps even without a Button.
    /// </summary>
    private static Node Box(Scene scene, string name, Vector2 at, Vector2 size, Node? parent = null)
    {
        var n = scene.CreateNode(name, parent);
        n.LocalPosition = at;
        n.Size = size;
        n.AddComponent<Image>();
        return n;
    }

    [Theory]
    [InlineData(1080, 1920, 540, 960, 0, 0)]
    [InlineData(1080, 1920, 0, 0, -540, 960)]
    [InlineData(1080, 2340, 1080, 1170, 443.0769, 0)]
    [InlineData(540, 960, 540, 960, 540, -960)]
    public void Window_pixels_map_to_canvas_units_scaled_by_height(int w, int h, float px, float py, float cx, float cy)
    {
        // The canvas is 1920 units high whatever the window. In a window 2340 high a pixel is 1920
        // / 2340 units, so x = 1080, which is 540 right of the centre, maps to 443.08.
        var canvas = new Canvas();
        canvas.SetWindowSize(w, h);
        var c = canvas.WindowToCanvas(new Vector2(px, py));
        Assert.Equal(cx, c.X, 2);
        Assert.Equal(cy, c.Y, 2);
        var back = canvas.CanvasToWindow(c);
        Assert.Equal(px, back.X, 2);
        Assert.Equal(py, back.Y, 2);
    }

    [Fact]
    public void A_tap_goes_to_the_topmost_target_and_a_tap_on_nothing_is_passed_on()
    {
        var (scene, loop, backend) = NewScene();
        var back = Box(scene, "back", Vector2.Zero, new Vector2(400, 400));
        var front = Box(scene, "front", Vector2.Zero, new Vector2(200, 200));
        var clicks = new List<string>();
        back.AddComponent<Button>().OnClick.AddListener(() => clicks.Add("back"));
        front.AddComponent<Button>().OnClick.AddListener(() => clicks.Add("front"));
        var unclaimed = new List<Vector2>();
        scene.Pointer.UnclaimedTap += p => unclaimed.Add(p);

        backend.Tap(540, 960);          // centre: both contain it, front is drawn last
        backend.Tap(540 + 150, 960);    // only the back box
        backend.Tap(540 + 300, 960 - 400);   // nothing
        loop.RunFrame();

        Assert.Equal(new[] { "front", "back" }, clicks);
        Assert.Equal(new[] { new Vector2(300, 400) }, unclaimed);

        // The first sibling is drawn first and so lies beneath: the same tap now reaches the back
        // box.
        front.SetAsFirstSibling();
        backend.Tap(540, 960);
        loop.RunFrame();
        Assert.Equal("back", clicks[^1]);
    }

    [Fact]
    public void Inactive_nodes_disabled_graphics_and_non_targets_let_taps_through()
    {
        // Four nodes cover the centre, none of which may take the tap: an inactive box, a box with
        // its Image disabled, a bare label and an active box under an inactive parent.
        var (scene, loop, backend) = NewScene();
        var hidden = Box(scene, "hidden", Vector2.Zero, new Vector2(200, 200));
        hidden.SetActive(false);
        var off = Box(scene, "off", Vector2.Zero, new Vector2(200, 200));
        off.GetComponent<Image>()!.Enabled = false;
        var label = scene.CreateNode("label");
        label.Size = new Vector2(200, 200);
        label.AddComponent<Label>().Text = "x";
        var parent = scene.CreateNode("parent");
        parent.SetActive(false);
        Box(scene, "child", Vector2.Zero, new Vector2(200, 200), parent);
        int unclaimed = 0;
        scene.Pointer.UnclaimedTap += _ => unclaimed++;

        backend.Tap(540, 960);
        loop.RunFrame();

        Assert.Equal(1, unclaimed);
        Assert.Null(scene.Pointer.Raycast(Vector2.Zero));
    }

    [Fact]
    public void A_label_over_a_button_still_clicks_it_and_a_disabled_button_swallows_the_tap()
    {
        var (scene, loop, backend) = NewScene();
        var btnNode = Box(scene, "btn", Vector2.Zero, new Vector2(300, 100));
        var button = btnNode.AddComponent<Button>();
        int clicks = 0, unclaimed = 0;
        button.OnClick.AddListener(() => clicks++);
        scene.Pointer.UnclaimedTap += _ => unclaimed++;
        // This child has its own Image over the button, so the ray hits the child and the click
        // has to find its way up to the parent's Button.
        var text = Box(scene, "text", Vector2.Zero, new Vector2(300, 100), btnNode);

        backend.Tap(540, 960);
        loop.RunFrame();
        Assert.Equal(1, clicks);

        // A disabled button still claims the tap: no click, but no UnclaimedTap for the scene
        // behind it either.
        button.Interactable = false;
        backend.Tap(540, 960);
        loop.RunFrame();
        Assert.Equal(1, clicks);
        Assert.Equal(0, unclaimed);
        Assert.Same(text.GetComponent<Image>(), scene.Pointer.Raycast(Vector2.Zero));
    }

    [Fact]
    public void A_press_released_elsewhere_or_dragged_in_a_scroll_container_does_not_click()
    {
        var (scene, loop, backend) = NewScene();
        var view = Box(scene, "view", Vector2.Zero, new Vector2(400, 400));
        var scroll = view.AddComponent<ScrollContainer>();
        var content = scene.CreateNode("content", view);
        content.Size = new Vector2(400, 1000);
        scroll.Content = content;
        var item = Box(scene, "item", new Vector2(0, 400), new Vector2(400, 100), content);
        int clicks = 0;
        item.AddComponent<Button>().OnClick.AddListener(() => clicks++);
        loop.RunFrame();
        // Content starts aligned to the top of the view: (400 - 1000) / 2 = -300. The item at 400
        // in the content then lies at canvas y 100, which is window y 860.
        Assert.Equal(-300f, content.LocalPosition.Y, 3);

        backend.Tap(540, 860);
        loop.RunFrame();
        Assert.Equal(1, clicks);

        // The drag goes up 100 pixels and the item moves along, so the release is still over it;
        // the drag alone is what prevents the click.
        backend.Enqueue(InputEvent.Down(540, 860));
        backend.Enqueue(InputEvent.Move(540, 800));
        backend.Enqueue(InputEvent.Move(540, 760));
        backend.Enqueue(InputEvent.Up(540, 760));
        loop.RunFrame();
        Assert.Equal(1, clicks);
        Assert.Equal(100f, scroll.ContentOffset.Y, 2);
        Assert.Equal(-200f, content.LocalPosition.Y, 2);

        // The item is now partly above the viewport; that part is clipped and takes no taps.
        Assert.Null(scene.Pointer.Raycast(new Vector2(0, 230)));
        // The item now spans y 150 to 250 and the view ends at 200, so 170 hits and 230 does not.
        Assert.Same(item.GetComponent<Image>(), scene.Pointer.Raycast(new Vector2(0, 170)));

        backend.Tap(540, 960 - 170);
        backend.Tap(540, 960 - 230);
        loop.RunFrame();
        Assert.Equal(2, clicks);

        // The offset stops at content height less view height, 1000 - 400 = 600.
        scroll.ContentOffset = new Vector2(0, 5000);
        Assert.Equal(600f, scroll.ContentOffset.Y);
    }

    [Fact]
    public void Canvas_groups_multiply_alpha_down_the_tree_and_can_let_taps_through()
    {
        var (scene, loop, _) = NewScene();
        var outer = scene.CreateNode("outer");
        var outerGroup = outer.AddComponent<CanvasGroup>();
        outerGroup.Alpha = 0.5f;
        var inner = scene.CreateNode("inner", outer);
        inner.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var img = Box(scene, "img", Vector2.Zero, new Vector2(100, 100), inner).GetComponent<Image>()!;
        img.Color = new Color(1, 0, 0, 0.8f);

        // Both groups and the picture's own alpha multiply: 0.5 × 0.5 × 0.8 = 0.2. The colour
        // channels stay as they are.
        Assert.Equal(0.2f, img.DrawColor.A, 5);
        Assert.Equal(1f, img.DrawColor.R);
        Assert.Same(img, scene.Pointer.Raycast(Vector2.Zero));

        // Set on the outer group, this also covers the picture inside the inner one.
        outerGroup.BlocksRaycasts = false;
        Assert.Null(scene.Pointer.Raycast(Vector2.Zero));

        outerGroup.DoFade(0f, 0.5f).SetEase(Ease.Linear);
        loop.RunFrames(40);
        Assert.Equal(0f, img.DrawColor.A);
    }

    [Fact]
    public void Label_text_set_from_a_span_is_a_copy_made_a_string_once_per_change()
    {
        var (scene, _, _) = NewScene();
        var label = scene.CreateNode("label").AddComponent<Label>();
        var buffer = "12.5".ToCharArray();
        label.SetText(buffer);
        // The caller may reuse its buffer after SetText, so the label must not see this change.
        buffer[0] = '9';
        Assert.Equal("12.5", label.TextSpan.ToString());
        var shown = label.Text;
        Assert.Equal("12.5", shown);
        // Setting equal text is no change, and the string made earlier is kept.
        label.SetText("12.5");
        Assert.Same(shown, label.Text);

        label.SetText("a longer text than before");
        Assert.Equal("a longer text than before", label.Text);
        // A shorter text must not leave the tail of the longer one behind.
        label.SetText("7");
        Assert.Equal("7", label.Text);
        label.Text = "plain";
        Assert.Equal("plain", label.TextSpan.ToString());
        label.SetText("");
        Assert.True(label.TextSpan.IsEmpty);
        Assert.Equal("", label.Text);
    }
    [Fact]
    public void Typed_keys_go_to_the_field_tapped_last_filtered_capped_and_masked_and_a_hidden_field_lets_go()
    {
        var (scene, loop, backend) = NewScene();
        // Puts the box's Label in as the field's Display; while the field is empty and unfocused,
        // that label shows the placeholder.
        TextField Field(string name, float x)
        {
            var box = Box(scene, name, new Vector2(x, 0), new Vector2(300, 100));
            var label = box.AddComponent<Label>();
            var field = box.AddComponent<TextField>();
            field.Display = label;
            field.Placeholder = "账号";
            return field;
        }
        var name = Field("name", -300);
        var secret = Field("secret", 300);
        secret.Secret = true;
        name.MaxLength = 5;
        name.Accepts = static c => char.IsAsciiLetterOrDigit(c);
        loop.RunFrame();
        Assert.Equal("账号", name.Display!.Text);

        backend.Type("lost");          // no field has the keyboard yet
        backend.Tap(540 - 300, 960);
        // The space, the hyphen and é are refused by Accepts, \b removes the c, and a, b, d, e, f
        // fill the five places, so g is dropped.
        backend.Type("a b-c\bde\u00e9fg");
        loop.RunFrame();
        Assert.Equal("abdef", name.Text);
        Assert.Equal("abdef|", name.Display.Text);

        backend.Tap(540 + 300, 960);
        // The backspace takes the 1 away, leaving pw2, shown as three stars and the caret bar. The
        // bar is gone from the first field, which has lost the keyboard.
        backend.Type("pw1\b2");
        loop.RunFrame();
        Assert.Equal(("abdef", "pw2", "***|"), (name.Text, secret.Text, secret.Display!.Text));
        Assert.Equal("abdef", name.Display.Text);

        // Hiding the focused field releases the keyboard, so the x reaches neither field.
        secret.Node.SetActive(false);
        backend.Type("x");
        loop.RunFrame();
        Assert.Equal(("abdef", "pw2"), (name.Text, secret.Text));
        Assert.Null(scene.FocusedField);
    }
}
