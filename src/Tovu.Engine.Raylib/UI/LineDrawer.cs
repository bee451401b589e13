/*
 * Joins a polyline's neighbouring screen points with straight segments, then draws any markers
 * over them in the same tinted colour.
 */
using Tovu.Engine.UI;
using Color = Tovu.Engine.Rendering.Color;

namespace Tovu.Engine.Raylib;

/// <summary>Polylines as thick segments at the element's pixel scale, with a dot on each point when asked.</summary>
static class LineDrawer
{
    public static void Draw(Polyline line, Color tint)
    {
        var count = line.pointCount;
        if (count == 0) return;
        var colour = line.color * tint;
        if (colour.a <= 0.002f) return;
        var c = UiGraphics.Bytes(colour);
        var scale = line.rectTransform.GetPixelScale().Y;
        // Never thinner than one pixel: thickness 2 at scale 0.25 gives 0.5, drawn as 1.
        var width = MathF.Max(1f, line.thickness * scale);
        var previous = line.GetScreenPoint(0);
        // A single point draws no segment but can still get a marker below.
        for (var i = 1; i < count; i++)
        {
            var next = line.GetScreenPoint(i);
            RL.DrawLineEx(previous, next, width, c);
            previous = next;
        }
        if (line.markerSize <= 0f) return;
        // markerSize is a diameter, so size 6 at scale 2 gives radius 6.
        var radius = MathF.Max(1f, line.markerSize * scale * 0.5f);
        for (var i = 0; i < count; i++) RL.DrawCircleV(line.GetScreenPoint(i), radius, c);
    }
}
