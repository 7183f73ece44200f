/*
 * Uploads a sprite's pixels to the GPU as a Raylib texture on first request and answers later
 * requests from a dictionary, until Dispose unloads them.
 */
using Raylib_cs;
using Varnholt.Engine.UI;

namespace Varnholt.Desktop.UiRendering;

/// <summary>Textures of the pixel sprites, made the first time each is drawn and kept while the window lives.</summary>
public sealed class SpriteTextures : IDisposable
{
    /// <summary>
    /// Keyed by object identity, so two sprites with equal contents get a texture each.
    /// </summary>
    private readonly Dictionary<Sprite, Texture2D> _textures = new(ReferenceEqualityComparer.Instance);

    public unsafe Texture2D Get(Sprite sprite)
    {
        if (_textures.TryGetValue(sprite, out var texture))
            return texture;
        var pixels = sprite.Pixels;
        // Nothing is stored here, so a sprite whose pixels arrive later is still picked up.
        if (pixels is null)
            return default;
        // Pinned only for the upload, which copies the pixels.
        fixed (byte* p = pixels)
        {
            var image = new Raylib_cs.Image
            {
                Data = p,
                Width = sprite.Width,
                Height = sprite.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            texture = Raylib.LoadTextureFromImage(image);
        }
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        _textures.Add(sprite, texture);
        return texture;
    }

    public void Dispose()
    {
        foreach (var t in _textures.Values)
            Raylib.UnloadTexture(t);
        _textures.Clear();
    }
}
