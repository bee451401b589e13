using Tovu.Engine.Hosting;
using Tovu.Engine.Timing;
using Tovu.Engine.UI;
using Tovu.Game.Battle;
using Tovu.Game.Economy;
using Tovu.Game.Forces;
using Tovu.Game.Spells;
using Tovu.Game.Tests.Spells;

namespace Tovu.Game.Tests.Scenes;

/// <summary>
/// The spell side of the scripted player, deciding twice a second: heal when half the warriors
/// are down, a meteor on a boss, mines and poison dragged onto the spot where enemies bunch, stun,
/// ice and the bomber when a crowd reaches the front line. It presses the row's buttons like a
/// player, only when the spell is in stock or affordable (it never takes the bonus offer).
/// </summary>
sealed class SpellCaster(HeadlessHost host)
{
    float _next;
    public int Casts { get; private set; }
    public readonly Dictionary<int, int> ById = new();

    public void Think()
    {
        if (Time.time < _next) return;
        _next = Time.time + 0.5f;
        var enemies = host.FindAll<Enemy>().Where(e => !e.isdead && e.transform.position.Z < 36f).ToArray();

        var warriors = host.FindAll<WarriorAttack_1>().Where(w => w.warriorEnable > 0).ToArray();
        if (warriors.Length > 0 && warriors.Count(w => w.isdead) * 2 >= warriors.Length && TryPress(SpellsWrapper.Heal)) return;

        if (host.FindAll<Boss>().Any(b => !b.isdead && b.transform.position.Z < 30f) && TryPress(SpellsWrapper.MeteorId)) return;

        if (Bunch(enemies) is { } spot)
        {
            var spells = host.Find<SpellsWrapper>();
            if (TryPress(SpellsWrapper.Mines) && spells.isActiveMine) { host.Drag(spells.mineActivator!, spot); return; }
            if (TryPress(SpellsWrapper.Poison) && spells.isActivePoison) { host.Drag(spells.poisonActivator!, spot); return; }
        }

        var atTheFront = enemies.Count(e => e.transform.position.Z < 18f);
        if (atTheFront >= 8)
            foreach (var id in new[] { SpellsWrapper.Stun, SpellsWrapper.Ice, SpellsWrapper.Bomber })
                if (TryPress(id)) return;
    }

    /// <summary>A point a few metres ahead of the enemy with the most others within 3 m, if that is four or more.</summary>
    static Vector3? Bunch(Enemy[] enemies)
    {
        Enemy? best = null;
        var most = 0;
        foreach (var e in enemies)
        {
            if (e.transform.position.Z > 30f) continue;
            var near = enemies.Count(o => Vector3.Distance(o.transform.position, e.transform.position) < 3f);
            if (near > most) (best, most) = (e, near);
        }
        if (best == null || most < 4) return null;
        var p = best.transform.position;
        return new Vector3(p.X * 0.85f, 0f, p.Z - 2.5f);
    }

    bool TryPress(int id)
    {
        var button = host.FindAll<spellButton>().FirstOrDefault(b => b.id == id);
        if (button == null) return false;
        var info = button.gameObject.GetComponent<ButtonInfo>()!;
        var wallet = host.Find<Tovu.Game.State.Wallet>();
        if (button.CheckQty() <= 0 && wallet.GetMoney() < info.price) return false;
        var spells = host.Find<SpellsWrapper>();
        if ((id == SpellsWrapper.Mines && spells.isActiveMine) || (id == SpellsWrapper.Poison && spells.isActivePoison)) return false;
        // A window over the row (a chest, say) waits for its own time; the player does not reach the row through it.
        var face = button.gameObject.GetComponent<Button>()!;
        var reached = host.App.UI.RaycastSelectable(host.ScreenCentreOf(face.rectTransform));
        if (reached != face && reached?.gameObject != info._blockImage) return false;
        // The overlay may still cover the face until the money change reaches it; the press is what the player does.
        if (info._blockImage is { ActiveSelf: true }) button.SpellButtonActive();
        else host.Click(face);
        Casts++;
        ById[id] = ById.GetValueOrDefault(id) + 1;
        return true;
    }
}
