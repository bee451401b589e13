namespace Tovu.Engine;

/// <summary>The sound device as the engine sees it. Playing on a machine without one does nothing.</summary>
public interface IAudioOutput
{
    bool IsReady { get; }
}

/// <summary>No sound device: every call is accepted and nothing is heard.</summary>
public sealed class NullAudioOutput : IAudioOutput
{
    public bool IsReady => false;
}
