using Tovu.Engine.Rendering;

namespace Tovu.Engine.UI;

/// <summary>A stretch of text in one colour, as a renderer draws it (it may hold line breaks).</summary>
public readonly record struct TextRun(string text, Color color);
