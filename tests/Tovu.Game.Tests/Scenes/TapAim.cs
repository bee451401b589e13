using Tovu.Engine.Hosting;
using Tovu.Game.Battle;

namespace Tovu.Game.Tests.Scenes;

/// <summary>
/// Where a clicking player taps: a coin a boss left first, then a living boss, then the living enemy
/// nearest the wall, each within sight and aimed at its middle. The scripted clicker and the balance
/// lab's hand share it.
/// </summary>
static class TapAim
{
    const float Sight = 40f;

    public static Vector3? Of(HeadlessHost host)
    {
        Vector3? aim = null;
        foreach (var coin in host.FindAll<PowerUp>()) aim = coin.transform.position + new Vector3(0f, 1.6f, 0f);
        if (aim != null) return aim;
        foreach (var boss in host.FindAll<Boss>())
            if (!boss.isdead && boss.transform.position.Z < Sight) aim = boss.transform.position + new Vector3(0f, 2f, 0f);
        if (aim != null) return aim;
        Enemy? target = null;
        foreach (var e in host.FindAll<Enemy>())
            if (!e.isdead && e.transform.position.Z < Sight && (target == null || e.transform.position.Z < target.transform.position.Z))
                target = e;
        return target == null ? null : target.transform.position + new Vector3(0f, 1.1f, 0f);
    }
}
