using Tovu.Engine.Audio;
using Tovu.Engine.Input;

namespace Tovu.Engine.Hosting;

/// <summary>
/// What a host gives the engine: input, a screen, drawing, sound and a few device services.
/// The desktop backend implements it with a window; the headless platform with nothing at all.
/// </summary>
public interface IPlatform
{
    /// <summary>Fills this frame's input and the current screen size.</summary>
    void PollInput(InputState input);

    /// <summary>Draws the loaded scenes. Rendering reads the scene and never changes it.</summary>
    void Render(App app);

    IAudioOutput Audio { get; }

    void OpenUrl(string url);
    string GetClipboardText();
    void SetClipboardText(string text);
}
