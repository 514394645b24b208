using Balldrop.Engine;

namespace Balldrop.Game;

/// <summary>
/// The frame layer "panel_adapter_ui": the decorations around the board (sky, chain, shrubs). Behind the board's
/// items it lies on the board's picture; while a decorated panel is open the whole layer moves in front of the panels'
/// shade, the shrubs brighter, so the frame stays lit around the dimmed board. Afterwards it goes back.
/// </summary>
public class AdapterController : Component
{
    public const string HomeShrub = "home_shrub";
    public const string HomeShrubFront = "home_shrub2";

    public static AdapterController? Instance { get; private set; }

    public Image? top_sky;
    public Image? top_chain;
    public Image? bottom_tree;

    /// <summary>Draw orders of the sky and the shrubs: higher is drawn later, in front.</summary>
    public int skyOrder;
    public int treeOrder = 16;

    /// <summary>Where the layer lies behind the board's items (after the board's picture), and the panels' layer it goes in front of.</summary>
    public Node? board;
    public Node? panels;

    bool mFound;

    public override void Awake() => Instance = this;

    public override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    public override void OnEnable()
    {
        if (mFound) return;
        mFound = true;
        top_sky ??= Node.Find("top_sky")?.GetComponent<Image>();
        top_chain ??= Node.Find("top_chain")?.GetComponent<Image>();
        bottom_tree ??= Node.Find("bottom_tree")?.GetComponent<Image>();
    }

    Image? Of(AdapterUIType type) => type switch
    {
        AdapterUIType.AdapterUITypeSky => top_sky,
        AdapterUIType.AdapterUITypeChain => top_chain,
        AdapterUIType.AdapterUITypeTree => bottom_tree,
        _ => null,
    };

    public void Show(AdapterUIType type) => Of(type)?.Node.SetActive(true);

    public void Hide(AdapterUIType type) => Of(type)?.Node.SetActive(false);

    public void BringMiddleToFront() => Arrange(25, 45, HomeShrubFront);

    public void BringMiddleToBack() => Arrange(0, 16, HomeShrub);

    // Siblings draw in order, so the order values become places among the decoration's siblings.
    void Arrange(int sky, int tree, string shrub)
    {
        MoveLayer(sky > 0);
        skyOrder = sky;
        treeOrder = tree;
        if (bottom_tree != null) bottom_tree.SpriteName = shrub;
        Place(top_sky, sky);
        Place(bottom_tree, tree);
    }

    void MoveLayer(bool front)
    {
        var parent = front ? panels?.Parent : board;
        if (parent == null || (front && panels == null)) return;
        if (Node.Parent != parent) Node.SetParent(parent);
        if (!front)
        {
            Node.SiblingIndex = 1;
            return;
        }
        int self = Node.SiblingIndex, ui = panels!.SiblingIndex;
        Node.SiblingIndex = self < ui ? ui : ui + 1;
    }

    static void Place(Image? image, int order)
    {
        if (image == null) return;
        if (order > 0) image.Node.SetAsLastSibling();
        else image.Node.SetAsFirstSibling();
    }

    public Image? GetTopChain() => top_chain;
}
