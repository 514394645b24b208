using System.Numerics;
using Balldrop.Engine;

namespace Balldrop;

/// <summary>
/// A small scene that exercises the engine end to end until the board takes its place: a portrait
/// backdrop, a staggered grid of boxes, balls that fall and bounce, a money label, a button and a tween.
/// </summary>
public static class DemoScene
{
    // Turned 45 degrees, a box reaches BoxSide / sqrt 2 each way: 200 apart leaves a gap of about
    // 87 units, room for a ball to pass.
    public const float BoxSide = 80;
    public const float Spacing = 200;
    public const int Rows = 6;
    public const int Columns = 5;

    public static DemoController Build(Scene scene)
    {
        var root = scene.CreateNode("Demo");

        var backdrop = scene.CreateNode("Backdrop", root);
        backdrop.Size = new Vector2(1080, 1920);
        // Only the button takes taps; the rest of the screen passes them on to drop a ball.
        var backdropImage = backdrop.AddComponent<Image>();
        backdropImage.SpriteName = DemoArt.Backdrop;
        backdropImage.RaycastTarget = false;

        var board = scene.CreateNode("Board", root);
        for (var row = 0; row < Rows; row++)
            for (var column = 0; column < Columns - row % 2; column++)
            {
                var box = scene.CreateNode($"Box{row}_{column}", board);
                var stagger = row % 2 * Spacing / 2;
                box.LocalPosition = new Vector2(-2 * Spacing + stagger + column * Spacing, 450 - row * 180);
                box.LocalRotation = 45;
                box.Size = new Vector2(BoxSide, BoxSide);
                var image = box.AddComponent<Image>();
                image.SpriteName = DemoArt.Box;
                image.RaycastTarget = false;
                image.Color = (row + column) % 3 == 0 ? new Color(1f, 0.78f, 0.25f) : new Color(0.45f, 0.8f, 1f);
                box.AddComponent<BoxCollider>().Size = new Vector2(BoxSide, BoxSide);
            }

        Wall(scene, root, "WallLeft", new Vector2(-560, 0), new Vector2(40, 1920));
        Wall(scene, root, "WallRight", new Vector2(560, 0), new Vector2(40, 1920));
        Wall(scene, root, "Floor", new Vector2(0, -720), new Vector2(1080, 40));

        var balls = scene.CreateNode("Balls", root);

        var cash = scene.CreateNode("Cash", root);
        cash.LocalPosition = new Vector2(0, 820);
        cash.Size = new Vector2(900, 110);
        var cashBack = cash.AddComponent<Image>();
        cashBack.SpriteName = DemoArt.Panel;
        cashBack.Color = new Color(0, 0, 0, 0.45f);
        cashBack.RaycastTarget = false;
        var cashLabel = scene.CreateNode("Text", cash);
        cashLabel.Size = cash.Size;
        var label = cashLabel.AddComponent<Label>();
        label.Text = "当前现金 ¥12.34";
        label.FontSize = 72;
        label.Color = new Color(1f, 0.9f, 0.3f);
        label.OutlineColor = new Color(0.3f, 0.1f, 0f);

        var button = scene.CreateNode("DropButton", root);
        button.LocalPosition = new Vector2(0, -830);
        button.Size = new Vector2(520, 150);
        var buttonImage = button.AddComponent<Image>();
        buttonImage.SpriteName = DemoArt.Panel;
        buttonImage.Color = new Color(0.95f, 0.35f, 0.3f);
        var buttonText = scene.CreateNode("Text", button);
        buttonText.Size = button.Size;
        var buttonLabel = buttonText.AddComponent<Label>();
        buttonLabel.FontSize = 60;

        var controller = root.AddComponent<DemoController>();
        controller.Setup(balls, button.AddComponent<Button>(), buttonLabel, cash);
        return controller;
    }

    private static void Wall(Scene scene, Node parent, string name, Vector2 position, Vector2 size)
    {
        var wall = scene.CreateNode(name, parent);
        wall.LocalPosition = position;
        wall.Size = size;
        wall.AddComponent<BoxCollider>().Size = size;
    }
}
