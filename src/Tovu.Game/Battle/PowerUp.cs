using Tovu.Engine.Audio;
using Tovu.Engine.Core;
using Tovu.Engine.Services;
using Tovu.Game.State;

namespace Tovu.Game.Battle;

/// <summary>A money pickup: its amount (1500 to 3399) is drawn when it appears and paid when the player taps it.</summary>
public sealed class PowerUp : Behaviour
{
    public const int MinMoney = 1500;
    public const int MaxMoneyExclusive = 3400;

    public int moneyPickUp;
    Wallet? _wallet;
    AudioSource? _audioSource;
    /// <summary>The pool a boss's coin goes back to when picked up; without one it is removed.</summary>
    internal WavePool? _keeper;

    protected override void Start()
    {
        _audioSource = GetComponent<AudioSource>();
        DrawAmount();
        _wallet = FindObjectOfType<Wallet>();
    }

    internal void DrawAmount() => moneyPickUp = GameRandom.Range(MinMoney, MaxMoneyExclusive);

    CoinSpin? _spin;

    /// <summary>A kept coin laid again where it now stands: a new amount, and the hop out of the fallen boss.</summary>
    internal void Reappear()
    {
        DrawAmount();
        _spin ??= GetComponentInChildren<CoinSpin>(includeInactive: true);
        _spin?.HopAgain();
    }

    public void Pickup()
    {
        _audioSource?.Play();
        _wallet?.SetMoney(moneyPickUp);
        _wallet?.CoinSoundPlay();
        if (_keeper != null)
        {
            gameObject.SetActive(false);
            _keeper.KeepCoin(this);
        }
        else Destroy(gameObject);
    }
}
