using Tovu.Engine.Core;

namespace Tovu.Game.Economy;

/// <summary>Writes the remaining time of every research slot of the scene before a reload.</summary>
public sealed class SaveTimers : Behaviour
{
    UpgradeDetails[] _upgradeDetails = Array.Empty<UpgradeDetails>();
    int _count;

    public int Count => _count;

    protected override void Start()
    {
        _upgradeDetails = FindObjectsOfType<UpgradeDetails>();
        _count = _upgradeDetails.Length;
    }

    public void SaveTimerEvent()
    {
        for (var i = 0; i < _count; i++) _upgradeDetails[i].SaveTimer();
    }
}
