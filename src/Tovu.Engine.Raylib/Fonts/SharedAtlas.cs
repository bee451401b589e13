using System.Runtime.InteropServices;
using Raylib_cs;

namespace Tovu.Engine.Raylib;

/// <summary>
/// Every font size's glyphs copied into one texture beside a small white square that flat shapes
/// are drawn with. The window library's 2D batch starts a new draw call at every change of
/// texture; a frame of the interface alternates panels (a white texture) and labels of several
/// sizes (an atlas each), about a hundred draw calls, which a software GL pays dearly for. With
/// one texture the interface is a few draw calls. The glyphs keep their pixels exactly (copied,
/// not resampled), a gutter keeps filtering from bleeding between sizes, and shapes sample only
/// the inside of the white square.
/// </summary>
sealed unsafe class SharedAtlas : IDisposable
{
    /// <summary>The widest a shared texture is made; sizes are stacked in shelves this wide.</summary>
    public const int Width = 4096;

    /// <summary>The tallest; when the sizes in use need more, each keeps its own texture.</summary>
    public const int MaxHeight = 4096;

    const int Gutter = 2;
    const int WhiteSize = 4;

    Texture2D _texture;
    bool _shapesMoved;

    /// <summary>Whether the faces draw from the shared texture (false: each from its own).</summary>
    public bool Active => _texture.Id != 0;

    /// <summary>Copies <paramref name="faces"/> into a new shared texture and points them (and flat shapes) at it; the old one is let go.</summary>
    public void Pack(IReadOnlyList<FontFace> faces)
    {
        Release(faces);
        if (faces.Count == 0) return;
        var images = new Image[faces.Count];
        try
        {
            for (var i = 0; i < faces.Count; i++)
            {
                images[i] = RL.LoadImageFromTexture(faces[i].OwnTexture);
                if (images[i].Format != PixelFormat.UncompressedGrayAlpha) RL.ImageFormat(ref images[i], PixelFormat.UncompressedGrayAlpha);
            }
            var sizes = faces.Select(f => (f.UsedWidth, f.UsedHeight)).ToArray();
            var places = Place(sizes, out var height);
            if (places == null) return;
            var bytes = (nuint)(Width * height * 2);
            var pixels = (byte*)NativeMemory.AllocZeroed(bytes);
            try
            {
                for (var y = 0; y < WhiteSize; y++)
                    new Span<byte>(pixels + y * Width * 2, WhiteSize * 2).Fill(255);
                for (var i = 0; i < images.Length; i++)
                {
                    var (x, y) = places[i];
                    var (w, h) = sizes[i];
                    var stride = images[i].Width * 2;
                    for (var r = 0; r < h; r++)
                        Buffer.MemoryCopy((byte*)images[i].Data + r * stride, pixels + ((y + r) * Width + x) * 2, w * 2, w * 2);
                }
                var atlas = new Image { Data = pixels, Width = Width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
                _texture = RL.LoadTextureFromImage(atlas);
            }
            finally { NativeMemory.Free(pixels); }
            if (_texture.Id == 0) return;
            RL.SetTextureFilter(_texture, TextureFilter.Bilinear);
            for (var i = 0; i < faces.Count; i++) faces[i].DrawFrom(_texture, new Vector2(places[i].x, places[i].y));
            // The inner texels of the white square: filtering at its edges reads white only.
            RL.SetShapesTexture(_texture, new Rectangle(1, 1, WhiteSize - 2, WhiteSize - 2));
            _shapesMoved = true;
        }
        finally
        {
            foreach (var im in images) if (im.Data != null) RL.UnloadImage(im);
        }
    }

    /// <summary>
    /// Where each image of the given sizes goes: shelves of <see cref="Width"/>, tallest first,
    /// after the white square; null when they need more than <see cref="MaxHeight"/>.
    /// </summary>
    internal static (int x, int y)[]? Place((int width, int height)[] sizes, out int height)
    {
        var places = new (int x, int y)[sizes.Length];
        var order = Enumerable.Range(0, sizes.Length).OrderByDescending(i => sizes[i].height).ToArray();
        int x = WhiteSize + Gutter, y = 0, shelf = WhiteSize;
        foreach (var i in order)
        {
            var (w, h) = sizes[i];
            if (w > Width) { height = 0; return null; }
            if (x + w > Width)
            {
                y += shelf + Gutter;
                x = 0;
                shelf = 0;
            }
            places[i] = (x, y);
            x += w + Gutter;
            shelf = Math.Max(shelf, h);
        }
        height = y + shelf;
        return height <= MaxHeight ? places : null;
    }

    /// <summary>Faces back on their own textures, shapes back on the library's white pixel, the shared texture freed.</summary>
    public void Release(IReadOnlyList<FontFace> faces)
    {
        foreach (var f in faces) f.DrawFromOwn();
        if (_shapesMoved)
        {
            var white = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            RL.SetShapesTexture(white, new Rectangle(0, 0, 1, 1));
            _shapesMoved = false;
        }
        if (_texture.Id != 0) RL.UnloadTexture(_texture);
        _texture = default;
    }

    public void Dispose() => Release([]);
}
