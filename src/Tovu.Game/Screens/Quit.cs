using Tovu.Engine.Core;
using Tovu.Engine.Input;
using Tovu.Engine.Services;

namespace Tovu.Game.Screens;

/// <summary>The back key (Escape on the desktop) closes the app from the scene this stands in.</summary>
public sealed class Quit : Behaviour
{
    protected override void Update()
    {
        if (Input.GetKeyDown(Key.Escape)) Application.Quit();
    }
}
