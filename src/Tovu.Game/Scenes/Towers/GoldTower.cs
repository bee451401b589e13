/*
 * Models a vault with a coin above it and, on each beat, passes a fixed sum to the slot's wallet
 * and triggers the coin's animation. Build has to run before Act, since it stores the interval,
 * the sum and the animator. These fields belong to one tower, so a second Build on the same
 * instance would overwrite them.
 */
using Tovu.Engine.Animation;
using Tovu.Engine.Core;
using Tovu.Engine.Rendering;
using Tovu.Game.Battle;
using Tovu.Game.Forces;

namespace Tovu.Game.Scenes.Towers;

/// <summary>Pays a flat sum on every beat while the base stands, with a coin popping over the vault.</summary>
[ContentName("gold")]
sealed class GoldTower : ITowerKind, ITowerWork
{
    static readonly int InTrigger = Animator.StringToHash("in");

    int _pays;
    Animator? _coin;

    public float Every { get; private set; }
    public bool Ready => !MainBuild.Isdead;

    public void Act(Tower slot)
    {
        // Without a wallet the payment is skipped, but the coin still pops.
        slot.Wallet?.SetMoney(_pays);
        _coin?.SetTrigger(InTrigger);
    }

    public void Validate(TowerKindDef def, string at, Action<bool, string, string, string> require)
    {
        require(def.every > 0, "forces.json", $"{at}.every", "must be above 0");
        // Zero is allowed here, unlike for the beat.
        require(def.pays >= 0, "forces.json", $"{at}.pays", "cannot be negative");
    }

    public GameObject Build(GameObject root, Vector3 at, TowerKindDef def, TowersDef towers)
    {
        Every = def.every;
        _pays = def.pays;
        var coin = new GameObject("Coin");
        var t = ForcesBuilder.Kind(root, "Money tower");
        var gold = Shapes.Mat("#f2c230");
        Shapes.Part(t, "Vault", Shape.Cube, new Vector3(0f, 1.1f, 0f), new Vector3(1.7f, 1.6f, 1.7f), Shapes.Mat("#c9a45c"));
        Shapes.Part(t, "Roof", Shape.Cone, new Vector3(0f, 2.4f, 0f), new Vector3(2.1f, 1f, 2.1f), Shapes.Mat("#8e3b2b"));
        Shapes.Part(t, "Coin pile", Shape.Sphere, new Vector3(0.55f, 0.45f, 0.9f), new Vector3(0.9f, 0.45f, 0.7f), gold);
        coin.transform.SetParent(t.transform, false);
        coin.transform.localPosition = new Vector3(0f, 3.5f, 0f);
        // The animator sits on the coin's parent object, so moving that object carries both the
        // face and the burst along.
        _coin = coin.Add(new Animator());
        // The quarter turn about x stands the thin disc upright.
        Shapes.Part(coin, "Face", Shape.Cylinder, Vector3.Zero, new Vector3(0.9f, 0.12f, 0.9f), new Material { name = "tower coin", color = Color.FromHex("#ffd84a"), emission = 0.35f, emissionColor = Color.FromHex("#fff1a0") }, new Vector3(90f, 0f, 0f));
        var pop = ForcesBuilder.Kind(coin, "Coin pop");
        var burst = ForceEffects.CoinPop(pop);
        coin.Add(new CoinPulse { burst = burst });
        return t;
    }
}
