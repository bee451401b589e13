using Tovu.Engine.Audio;
using Tovu.Engine.Core;
using Tovu.Engine.Timing;
using Tovu.Game.Economy;
using Tovu.Game.State;

namespace Tovu.Game.Forces;

/// <summary>
/// One tower slot on the battlefield: shows the built kind and lets it work. The kinds are the rows
/// of forces.json's towerKinds; a kind with a beat (<see cref="ITowerWork"/>) acts whenever the slot's
/// timer runs out, a kind without one works through its own objects (the attack tower's fireballs).
/// The one timer is the slot's, so a tower rebuilt as another kind carries on from where it stood.
/// </summary>
public sealed class Tower : Behaviour
{
    /// <summary>The places of the shipped kinds in towerKinds, for tests and scripted players.</summary>
    public const int Heal = 0;
    public const int Attack = 1;
    public const int Money = 2;

    public int activatorId;
    public GameObject? pickUpParticle;
    public GameObject?[] towerSpells = Array.Empty<GameObject?>();
    /// <summary>Each kind's beat, by kind; null for a kind that has none.</summary>
    public ITowerWork?[] works = Array.Empty<ITowerWork?>();
    public WarriorsCoreUpgrade[] _warriorCoreUpgrades = Array.Empty<WarriorsCoreUpgrade>();
    Wallet? _wallet;
    public bool isActive;
    public float timer;
    AudioSource? _audioSource;

    public Wallet? Wallet => _wallet;

    protected override void Start()
    {
        _warriorCoreUpgrades = FindObjectsOfType<WarriorsCoreUpgrade>();
        _wallet = FindObjectOfType<Wallet>();
        _audioSource = GetComponentInParent<AudioSource>();
    }

    public void ActivateTower(int id)
    {
        _audioSource?.Play();
        activatorId = id;
        towerSpells[id]?.SetActive(true);
        isActive = true;
        pickUpParticle?.SetActive(false);
    }

    public void DeleteTower()
    {
        activatorId = 0;
        pickUpParticle?.SetActive(true);
        foreach (var t in towerSpells) t?.SetActive(false);
        isActive = false;
    }

    protected override void Update()
    {
        if (!isActive || (uint)activatorId >= (uint)works.Length || works[activatorId] is not { } work) return;
        if (timer <= 0f && work.Ready)
        {
            work.Act(this);
            timer = work.Every;
        }
        timer -= Time.deltaTime;
    }
}
