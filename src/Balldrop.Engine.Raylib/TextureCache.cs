using EngineColor = Balldrop.Engine.Color;

namespace Balldrop.Engine.Raylib;

using Raylib_cs;
using static Raylib_cs.Raylib;

/// <summary>
/// GPU textures for sprite names, made once from the pictures the game's provider draws. A name the
/// provider does not know gets a magenta-and-black checker so the gap shows on screen (the resource
/// cache logs the name once).
/// </summary>
public sealed unsafe class TextureCache : IDisposable
{
    private readonly ResourceCache _resources;
    /// <summary>
    /// Ordinal comparison makes names that differ only in case separate entries.
    /// </summary>
    private readonly Dictionary<string, Texture2D> _textures = new(StringComparer.Ordinal);
    /// <summary>
    /// Id 0 means the checker has not been uploaded yet.
    /// </summary>
    private Texture2D _placeholder;

    public TextureCache(ResourceCache resources) => _resources = resources;

    /// <summary>Whether the texture of <paramref name="name"/> has been made.</summary>
    public bool Has(string name) => _textures.ContainsKey(name);

    public Texture2D Get(string name)
    {
        if (_textures.TryGetValue(name, out var texture))
            return texture;
        var image = _resources.GetSprite(name);
        texture = image is null ? Placeholder() : Upload(image);
        // Unknown names are stored too, so a sprite that becomes available later still shows the
        // checker until Dispose.
        _textures[name] = texture;
        return texture;
    }

    public void Dispose()
    {
        // Many names can hold the checker; skipping it here leaves a single unload below.
        foreach (var texture in _textures.Values)
            if (texture.Id != _placeholder.Id)
                UnloadTexture(texture);
        _textures.Clear();
        if (_placeholder.Id != 0)
            UnloadTexture(_placeholder);
        // Resetting the id makes a second Dispose harmless.
        _placeholder = default;
    }

    /// <summary>The checker drawn for unknown sprites.</summary>
    public static PixelImage PlaceholderImage()
    {
        const int side = 16, cell = 4;
        var image = new PixelImage(side, side);
        var magenta = new EngineColor(1, 0, 1);
        // Cells alternate by the parity of their column plus row: pixel (5, 2) is in cell 1+0,
        // black; (5, 6) is in 1+1, magenta.
        for (var y = 0; y < side; y++)
            for (var x = 0; x < side; x++)
                image.SetPixel(x, y, ((x / cell) + (y / cell)) % 2 == 0 ? magenta : EngineColor.Black);
        return image;
    }

    private Texture2D Placeholder()
    {
        if (_placeholder.Id == 0)
        {
            _placeholder = Upload(PlaceholderImage());
            // Replaces the bilinear filter set by Upload, keeping the cell edges sharp.
            SetTextureFilter(_placeholder, TextureFilter.Point);
        }
        return _placeholder;
    }

    private static Texture2D Upload(PixelImage picture)
    {
        // The array must stay pinned while raylib reads it. The pixels are copied to the GPU
        // during the load, so the pointer is not needed later, and the managed memory must not go
        // to UnloadImage.
        fixed (byte* pixels = picture.Rgba)
        {
            var image = new Image
            {
                Data = pixels,
                Width = picture.Width,
                Height = picture.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            var texture = LoadTextureFromImage(image);
            SetTextureFilter(texture, TextureFilter.Bilinear);
            return texture;
        }
    }
}
