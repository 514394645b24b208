using Balldrop.Engine;

namespace Balldrop.Game;

/// <summary>
/// The decorations around the board (sky, chain, shrubs). While a decorated panel is open the sky and the
/// shrubs move in front of the board; afterwards they go back behind it.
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
        skyOrder = sky;
        treeOrder = tree;
        if (bottom_tree != null) bottom_tree.SpriteName = shrub;
        Place(top_sky, sky);
        Place(bottom_tree, tree);
    }

    static void Place(Image? image, int order)
    {
        if (image == null) return;
        if (order > 0) image.Node.SetAsLastSibling();
        else image.Node.SetAsFirstSibling();
    }

    public Image? GetTopChain() => top_chain;
}
