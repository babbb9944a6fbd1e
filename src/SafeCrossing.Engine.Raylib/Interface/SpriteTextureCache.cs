using System.Runtime.InteropServices;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;
using SafeCrossing.Engine.Interface;

namespace SafeCrossing.Engine.Raylib.Interface;

/// <summary>Sprite textures on the GPU, each uploaded once, with mipmaps for canvases seen from afar.</summary>
internal sealed class SpriteTextureCache : IDisposable
{
    private readonly Dictionary<SpriteTexture, Texture2D> _textures = new(ReferenceEqualityComparer.Instance);

    public uint IdOf(SpriteTexture texture)
    {
        if (_textures.TryGetValue(texture, out var uploaded)) return uploaded.Id;
        var handle = GCHandle.Alloc(texture.Pixels, GCHandleType.Pinned);
        try
        {
            unsafe
            {
                var image = new Raylib_cs.Image
                {
                    Data = (void*)handle.AddrOfPinnedObject(),
                    Width = texture.Width,
                    Height = texture.Height,
                    Mipmaps = 1,
                    Format = PixelFormat.UncompressedR8G8B8A8,
                };
                uploaded = Rl.LoadTextureFromImage(image);
            }
        }
        finally
        {
            handle.Free();
        }
        Rl.GenTextureMipmaps(ref uploaded);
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
