using Tovu.Engine.Core;

namespace Tovu.Engine.UI;

/// <summary>
/// Marks a window that takes the keyboard while it is shown: Tab moves the focus only among the
/// selectables below the most recently shown scope, not to those under its dimmer.
/// </summary>
public sealed class ModalScope : Behaviour
{
    protected internal override void OnEnable() => Hosting.App.RequireCurrent().UI.Register(this);

    protected internal override void OnDisable() => Hosting.App.Current?.UI.Unregister(this);
}
