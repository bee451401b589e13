using Tovu.Engine;

namespace Tovu.Game.State;

/// <summary>A timed upgrade whose remaining time is written before a scene reload.</summary>
public interface ISavedTimer
{
    void SaveTimer();
}

/// <summary>Writes the remaining time of every timed upgrade of the scene before a reload.</summary>
public sealed class SaveTimers : Behaviour
{
    ISavedTimer[] _upgradeDetails = Array.Empty<ISavedTimer>();
    int _count;

    protected override void Start()
    {
        _upgradeDetails = FindObjectsOfType<ISavedTimer>();
        _count = _upgradeDetails.Length;
    }

    public void SaveTimerEvent()
    {
        for (var i = 0; i < _count; i++) _upgradeDetails[i].SaveTimer();
    }
}
