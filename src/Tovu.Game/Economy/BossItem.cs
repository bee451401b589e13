using Tovu.Engine.Core;
using Tovu.Engine.Rendering;
using Tovu.Engine.UI;

namespace Tovu.Game.Economy;

/// <summary>One boss of the progress row: revealed (opaque avatar, its name shown) and, once passed, checked.</summary>
public sealed class BossItem : Behaviour
{
    public Image? avatar;
    public GameObject? checker;
    /// <summary>The unknown-boss cover, taken off when the item is revealed.</summary>
    public GameObject? cover;
    /// <summary>The boss's name, shown with its face.</summary>
    public GameObject? title;
    /// <summary>The boss's crown over its face: its colour would tell the boss too early.</summary>
    public GameObject? crown;

    public void Check(int value)
    {
        if (avatar != null) avatar.color = new Color(1f, 1f, 1f, 1f);
        cover?.SetActive(false);
        title?.SetActive(true);
        crown?.SetActive(true);
        if (value > 0) checker?.SetActive(true);
    }
}
