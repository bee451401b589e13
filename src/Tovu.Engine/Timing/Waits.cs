namespace Tovu.Engine.Timing;

/// <summary>Something a timed routine can wait on; it resumes the first frame this reports false.</summary>
public interface IYieldInstruction
{
    bool KeepWaiting { get; }
}
