/*
 * Loads a saved frame through Raylib and answers questions about its pixels, so tests can check
 * what was drawn. The counting methods go through At, which reads one pixel and drops its alpha.
 * The image is native memory, held until Dispose.
 */
namespace Tovu.Engine.Raylib.Tests;

/// <summary>A saved frame read back pixel by pixel.</summary>
sealed class Screenshot : IDisposable
{
    readonly Raylib_cs.Image _image;

    public Screenshot(string path)
    {
        _image = Raylib_cs.Raylib.LoadImage(path);
        // LoadImage reports failure by an empty image, not by an exception.
        if (_image.Width == 0) throw new InvalidOperationException($"{path} could not be read as an image.");
    }

    public int Width => _image.Width;
    public int Height => _image.Height;

    public (byte r, byte g, byte b) At(int x, int y)
    {
        var c = Raylib_cs.Raylib.GetImageColor(_image, x, y);
        return (c.R, c.G, c.B);
    }

    /// <summary>
    /// The tolerance holds for each channel on its own and includes its limit.
    /// </summary>
    public bool Near(int x, int y, byte r, byte g, byte b, int tolerance)
    {
        var c = At(x, y);
        return Math.Abs(c.r - r) <= tolerance && Math.Abs(c.g - g) <= tolerance && Math.Abs(c.b - b) <= tolerance;
    }

    /// <summary>
    /// Edges are cut to whole pixels and the far ones left out: x from 10.7 to 20.2 checks 10 to
    /// 19.
    /// </summary>
    public int CountNear(UI.ScreenRect area, byte r, byte g, byte b, int tolerance)
    {
        var n = 0;
        for (var y = (int)area.y; y < (int)area.yMax; y++)
            for (var x = (int)area.x; x < (int)area.xMax; x++)
                if (Near(x, y, r, g, b, tolerance)) n++;
        return n;
    }

    /// <summary>
    /// Looks at every second pixel of every second row, so the result is a lower bound.
    /// </summary>
    public int DistinctColours()
    {
        var seen = new HashSet<(byte, byte, byte)>();
        for (var y = 0; y < Height; y += 2)
            for (var x = 0; x < Width; x += 2)
                seen.Add(At(x, y));
        return seen.Count;
    }

    public void Dispose() => Raylib_cs.Raylib.UnloadImage(_image);
}
