/*
 * Uploads a sprite's pixels on the first request for its id, then answers from a dictionary until
 * disposal unloads the textures.
 */
using Raylib_cs;
using Rl = Raylib_cs.Raylib;
using SafeCrossing.Engine.Rendering;
using SafeCrossing.Engine.Raylib.Rendering;

namespace SafeCrossing.Engine.Raylib.Interface;

/// <summary>Sprite textures on the GPU, each uploaded once, with mipmaps for canvases seen from afar.</summary>
internal sealed class SpriteTextureCache : IDisposable
{
    /// <summary>
    /// Keyed by object identity, so two Texture objects with equal pixels get separate uploads.
    /// </summary>
    private readonly Dictionary<Texture, Texture2D> _textures = new(ReferenceEqualityComparer.Instance);

    public unsafe uint IdOf(Texture texture)
    {
        // A hit never looks at the pixels again, so later changes to them do not reach the GPU.
        if (_textures.TryGetValue(texture, out var uploaded)) return uploaded.Id;
        // The pointer holds only while the array is pinned, so the upload belongs inside this
        // block.
        fixed (byte* pixels = texture.Pixels)
        {
            var image = new Raylib_cs.Image
            {
                Data = pixels,
                Width = texture.Width,
                Height = texture.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            uploaded = CpuMipmaps.Upload(image);
        }
        Rl.SetTextureFilter(uploaded, TextureFilter.Trilinear);
        Rl.SetTextureWrap(uploaded, TextureWrap.Clamp);
        _textures[texture] = uploaded;
        return uploaded.Id;
    }

    public void Dispose()
    {
        foreach (var texture in _textures.Values) Rl.UnloadTexture(texture);
        _textures.Clear();
    }
}
