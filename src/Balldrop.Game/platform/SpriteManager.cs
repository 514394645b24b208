using Balldrop.Engine;

namespace Balldrop.Game;

/// <summary>Named access to the game's pictures, grouped in ten atlases.</summary>
public sealed class SpriteManager : SingletonBase<SpriteManager>
{
    private static readonly (AtlasName Type, string Resource)[] AtlasResources =
    [
        (AtlasName.Com, "Atlas/ComAtlas"),
        (AtlasName.Home, "Atlas/HomeAtlas"),
        (AtlasName.Spin, "Atlas/SpinAtlas"),
        (AtlasName.Slots, "Atlas/SlotsAtlas"),
        (AtlasName.Skill, "Atlas/SkillAtlas"),
        (AtlasName.Fruit, "Atlas/FruitAtlas"),
        (AtlasName.Seven, "Atlas/SevenAtlas"),
        (AtlasName.Effect, "Atlas/EffectAtlas"),
        (AtlasName.Rainbow, "Atlas/RainbowAtlas"),
        (AtlasName.Mission, "Atlas/MissionAtlas"),
    ];

    private static readonly (string Prefix, AtlasName Type)[] Prefixes =
    [
        ("com", AtlasName.Com), ("home", AtlasName.Home), ("skill", AtlasName.Skill), ("spin", AtlasName.Spin),
        ("slots", AtlasName.Slots), ("fruit", AtlasName.Fruit), ("seven", AtlasName.Seven), ("effect", AtlasName.Effect),
        ("rainbow", AtlasName.Rainbow), ("mission", AtlasName.Mission),
    ];

    private readonly Dictionary<AtlasName, SpriteAtlas> atlases = [];

    public override void SuperInit()
    {
        ArtProvider.InstallInto(Scene.Resources);
        var members = new Dictionary<AtlasName, List<string>>();
        foreach (var name in SpriteArt.KnownNames)
        {
            var type = GetAtlasName(name);
            if (!members.TryGetValue(type, out var list)) members[type] = list = [];
            list.Add(name);
        }

        foreach (var (type, resource) in AtlasResources)
            atlases[type] = new SpriteAtlas(type, resource, members.TryGetValue(type, out var list) ? list : []);
    }

    /// <summary>The atlas a picture name belongs to, by its prefix; names without a known prefix go to the fruit atlas.</summary>
    public static AtlasName GetAtlasName(string name)
    {
        foreach (var (prefix, type) in Prefixes)
        {
            if (name.StartsWith(prefix, StringComparison.Ordinal)) return type;
        }

        return AtlasName.Fruit;
    }

    /// <summary>The atlas of a type; a value outside the list gives the home atlas.</summary>
    public SpriteAtlas GetAtlas(AtlasName type) => atlases.TryGetValue(type, out var atlas) ? atlas : atlases[AtlasName.Home];

    /// <summary>The picture <paramref name="name"/> from the atlas of <paramref name="type"/>, or nothing.</summary>
    public PixelImage? SpriteImagePath(string name, AtlasName type) =>
        GetAtlas(type).Contains(name) ? Scene.Resources.GetSprite(name) : null;

    /// <summary>Shows the picture in <paramref name="image"/>, optionally at its own size; a missing picture leaves the image as it was.</summary>
    public void LoadImagePath(Image image, string name, AtlasName type, bool bNativeSize = false)
    {
        if (!GetAtlas(type).Contains(name))
        {
            DebugLog.LogError(">>>>>加载图片失败 image:" + name + " type:" + type);
            return;
        }

        image.SpriteName = name;
        if (bNativeSize) image.SetNativeSize();
    }

    /// <summary>The same for a picture placed in the board's world rather than on a panel.</summary>
    public void LoadSpriteRendererPath(Image render, string name, AtlasName type)
    {
        if (!GetAtlas(type).Contains(name))
        {
            DebugLog.LogError(">>>>>加载图片失败 renderer:" + name + " type:" + type);
            return;
        }

        render.SpriteName = name;
    }
}
