using Tovu.Engine.Core;
using Tovu.Game.Online;

namespace Tovu.Game.Screens;

/// <summary>
/// The battle screen's word on the cloud save: the "offline, saving on this computer" mark while
/// uploads fail, and, once at the start, the toast of what the login did with progress this
/// computer had kept.
/// </summary>
public sealed class OfflineMark : Behaviour
{
    public GameObject? mark;
    public TipCom? toast;

    bool _shown;

    protected override void Start()
    {
        _shown = false;
        mark?.SetActive(false);
        if (PendingSave.TakeNotice() is { } notice) toast?.Init(notice);
    }

    protected override void Update()
    {
        var offline = HTTPClient.Instance is { offline: true };
        if (offline == _shown) return;
        _shown = offline;
        mark?.SetActive(offline);
    }
}
