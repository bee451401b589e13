using Tovu.Engine.UI;

namespace Tovu.Engine.Raylib;

/// <summary>
/// Draws every enabled canvas over the 3D scene, lowest sorting order first; inside a canvas the
/// graphics of shown objects in hierarchy order, so children cover parents and later siblings
/// cover earlier ones. A selectable's state tints its target graphic.
/// </summary>
internal sealed class UiRenderer
{
    readonly List<Graphic> _graphics = new(128);
    readonly TextDrawer _text;

    public UiRenderer(TextPainter painter) => _text = new TextDrawer(painter);

    public void Draw(Hosting.App app, FrameStats stats)
    {
        var canvases = app.UI.canvases;
        for (var c = 0; c < canvases.Count; c++)
        {
            var canvas = canvases[c];
            if (!canvas.isActiveAndEnabled) continue;
            _graphics.Clear();
            UISystem.CollectGraphics(canvas, _graphics);
            for (var i = 0; i < _graphics.Count; i++)
            {
                var g = _graphics[i];
                var tint = UiGraphics.TintOf(g);
                switch (g)
                {
                    case Image image: ImageDrawer.Draw(image, tint); break;
                    case Text text: _text.Draw(text, tint); break;
                    default: continue;
                }
                stats.UiElements++;
            }
        }
        _graphics.Clear();
    }
}
