namespace Tovu.Engine.Core;

/// <summary>A background scene load. Progress stops at 0.9 until activation is allowed.</summary>
public sealed class AsyncOperation : Timing.IYieldInstruction
{
    internal int stage;
    internal Scene? builtScene;
    internal readonly int buildIndex;

    internal AsyncOperation(int buildIndex) => this.buildIndex = buildIndex;

    public float progress { get; internal set; }
    public bool isDone { get; internal set; }

    /// <summary>While false the loaded scene waits, fully built, at progress 0.9.</summary>
    public bool allowSceneActivation { get; set; } = true;

    /// <summary>Raised on the main thread once the scene has replaced the previous one.</summary>
    public event Action<AsyncOperation>? completed;

    internal void Complete()
    {
        progress = 1f;
        isDone = true;
        completed?.Invoke(this);
    }

    bool Timing.IYieldInstruction.KeepWaiting => !isDone;
}
