using Tovu.Engine.UI;

namespace Tovu.Engine.Raylib;

/// <summary>
/// Draws every enabled canvas over the 3D scene, lowest sorting order first; inside a canvas the
/// graphics of shown objects in hierarchy order, so children cover parents and later siblings
/// cover earlier ones. A selectable's state tints its target graphic.
/// </summary>
sealed class UiRenderer
{
    readonly List<Graphic> _graphics = new(128);
    readonly TextDrawer _text;
    readonly CodepointSet _characters;

    public UiRenderer(TextPainter painter, CodepointSet characters)
    {
        _text = new TextDrawer(painter);
        _characters = characters;
    }

    public void Draw(Hosting.App app, FrameStats stats)
    {
        var canvases = app.UI.canvases;
        _graphics.Clear();
        for (var c = 0; c < canvases.Count; c++)
            if (canvases[c].isActiveAndEnabled) UISystem.CollectGraphics(canvases[c], _graphics);
        // Every character of the frame's labels joins the font atlases first, so a frame that
        // brings new characters rebuilds each size once rather than once per label.
        for (var i = 0; i < _graphics.Count; i++)
            if (_graphics[i] is Text label)
            {
                if (label.ShowsChars)
                {
                    _characters.AddAll(label.PlainChars);
                    continue;
                }
                var runs = label.runs;
                for (var r = 0; r < runs.Count; r++) _characters.AddAll(runs[r].text);
            }

        for (var i = 0; i < _graphics.Count; i++)
        {
            var g = _graphics[i];
            var tint = UiGraphics.TintOf(g);
            switch (g)
            {
                case Image image: ImageDrawer.Draw(image, tint); break;
                case Text text: _text.Draw(text, tint); break;
                case Polyline line: LineDrawer.Draw(line, tint); break;
                default: continue;
            }
            stats.UiElements++;
        }
        _graphics.Clear();
    }
}
