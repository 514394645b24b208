namespace Balldrop.Game;

/// <summary>
/// One picture set: the generated pictures whose names belong to it (by the name prefixes of
/// <see cref="SpriteManager.GetAtlasName"/>). Pictures are drawn on demand by name.
/// </summary>
public sealed class SpriteAtlas
{
    private readonly HashSet<string> names;

    public SpriteAtlas(AtlasName type, string resource, IEnumerable<string> names)
    {
        Type = type;
        Resource = resource;
        this.names = new HashSet<string>(names, StringComparer.Ordinal);
    }

    public AtlasName Type { get; }

    /// <summary>The resource path the atlas is known by ("Atlas/HomeAtlas").</summary>
    public string Resource { get; }

    public int Count => names.Count;

    public bool Contains(string? name) => name is not null && names.Contains(name);
}
