/*
 * Toggles a window from a remembered flag and, independently, switches tabs by hiding every page
 * and marker before showing the chosen pair.
 */
using Tovu.Engine.Audio;
using Tovu.Engine.Core;

namespace Tovu.Game.Screens;

/// <summary>Opens and closes the upgrade panel and switches its tabs.</summary>
public sealed class WindowsUI : Behaviour
{
    public GameObject[] _buttonActive = Array.Empty<GameObject>();
    public GameObject? globalWindow;
    public GameObject[] UpgradeWindows = Array.Empty<GameObject>();
    AudioSource? _clickAudios;
    /// <summary>
    /// Starts false without reading globalWindow, so the first toggle always activates it.
    /// </summary>
    bool _isopen;

    public bool IsOpen => _isopen;

    protected override void Start() => _clickAudios = GetComponent<AudioSource>();

    public void UpgradeWindowsShow()
    {
        _clickAudios?.Play();
        globalWindow?.SetActive(!_isopen);
        _isopen = !_isopen;
    }

    public void WindowTabs(int id)
    {
        _clickAudios?.Play();
        // Pages and markers pair by index: _buttonActive needs at least as many entries as
        // UpgradeWindows, and id must be valid in both.
        for (var i = 0; i < UpgradeWindows.Length; i++)
        {
            UpgradeWindows[i].SetActive(false);
            _buttonActive[i].SetActive(false);
        }
        UpgradeWindows[id].SetActive(true);
        _buttonActive[id].SetActive(true);
    }
}
