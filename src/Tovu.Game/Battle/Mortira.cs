/*
 * Update counts a timer down only while the game runs and isn't won, then fires effect, animation
 * and sound together and restarts it.
 */
using Tovu.Engine.Animation;
using Tovu.Engine.Audio;
using Tovu.Engine.Core;
using Tovu.Engine.Rendering;
using Tovu.Engine.Services;
using Tovu.Engine.Timing;
using Tovu.Game.Screens;

namespace Tovu.Game.Battle;

/// <summary>The catapult: fires its shot effect on a fixed interval of battle time.</summary>
public sealed class Mortira : Behaviour
{
    public float attackTImer = 6f;
    public ParticleSystem? particle;
    public Animator? _animator;
    AudioSource? _audioSource;
    public float _timer;

    public int Shots { get; private set; }

    protected override void Start()
    {
        _audioSource = GetComponent<AudioSource>();
        // Overwrites any preset value: the first shot waits 8 to 10 s, later ones attackTImer.
        _timer = GameRandom.Range(8f, 10f);
    }

    protected override void Update()
    {
        if (!MenuUI.IsGame || QuestManager.isWinner) return;
        if (_timer <= 0f)
        {
            particle?.Play();
            _animator?.SetTrigger("attack");
            // Set afresh rather than added to, so overshoot is dropped and never shortens the next
            // wait.
            _timer = attackTImer;
            _audioSource?.Play();
            Shots++;
        }
        else _timer -= Time.deltaTime;
    }
}
