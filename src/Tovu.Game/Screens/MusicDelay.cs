using System.Collections;
using Tovu.Engine.Audio;
using Tovu.Engine.Core;
using Tovu.Engine.Timing;

namespace Tovu.Game.Screens;

/// <summary>Starts the background music after a delay of game time.</summary>
public sealed class MusicDelay : Behaviour
{
    public float _delayTimer;
    AudioSource? _auidoSource;

    /// <summary>Scene binding: the main scene starts the music when it starts.</summary>
    public bool startWithScene;

    protected override void Start()
    {
        _auidoSource = GetComponent<AudioSource>();
        if (startWithScene) StartMusic();
    }

    public void StartMusic() => StartCoroutine(PlayAfterDelay());

    IEnumerator PlayAfterDelay()
    {
        yield return new WaitForSeconds(_delayTimer);
        _auidoSource?.Play();
    }
}
