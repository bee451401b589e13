using Tovu.Engine;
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

    protected override void Start()
    {
        _audioSource = GetComponent<AudioSource>();
        moneyPickUp = GameRandom.Range(MinMoney, MaxMoneyExclusive);
        _wallet = FindObjectOfType<Wallet>();
    }

    public void Pickup()
    {
        _audioSource?.Play();
        _wallet?.SetMoney(moneyPickUp);
        _wallet?.CoinSoundPlay();
        Destroy(gameObject);
    }
}
