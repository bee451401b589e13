using Tovu.Engine.Core;
using Tovu.Engine.Input;

namespace Tovu.Game.Screens;

/// <summary>Escape (or P) opens and closes the pause window, as desktop players expect, unless the run is over; with the settings or records window open, it closes that first.</summary>
public sealed class PauseKey : Behaviour
{
    public GameUI? gameUI;
    public GameObject? deadWindow;
    public SettingsWindow? settings;
    public Records.RecordsWindow? records;

    protected override void Update()
    {
        // Over the records window, P is a letter of the display name and Escape closes the window.
        if (records is { isOpen: true })
        {
            if (Input.GetKeyDown(Key.Escape)) records.Close();
            return;
        }
        if (gameUI == null || deadWindow is { ActiveSelf: true }) return;
        if (!Input.GetKeyDown(Key.Escape) && !Input.GetKeyDown(Key.P)) return;
        if (settings is { isOpen: true }) settings.Close();
        else gameUI.PauseActive();
    }
}
