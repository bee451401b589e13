using System.Collections;
using Tovu.Engine.Animation;
using Tovu.Engine.Audio;
using Tovu.Engine.Core;
using Tovu.Engine.Rendering;
using Tovu.Engine.Timing;

namespace Tovu.Game.Spells;

/// <summary>A bomb of the bomber: it explodes 15 s after it comes into play, or at once when the player presses on it.</summary>
public sealed class BombWrapper : Behaviour
{
    public const float Fuse = 15f;
    public const float ExplosionLifetime = 6f;

    public ParticleSystem? boolParticle;
    /// <summary>The explosion sound, on the explosion's object so that it outlives the bomb.</summary>
    public AudioSource? _audioSource;
    Animator? _camera;
    bool _exploded;

    protected override void Start()
    {
        _camera = Camera.main?.GetComponent<Animator>();
        StartCoroutine(BoombDetected());
    }

    IEnumerator BoombDetected()
    {
        yield return new WaitForSeconds(Fuse);
        Boom();
    }

    protected override void OnMouseDown() => Boom();

    public void Boom()
    {
        if (_exploded) return;
        _exploded = true;
        if (boolParticle != null)
        {
            // The explosion is carried by the bomb until now; it stays behind when the bomb goes.
            boolParticle.transform.SetParent(null);
            boolParticle.transform.position = transform.position + new Vector3(0f, 1.2f, 0f);
            boolParticle.gameObject.SetActive(true);
        }
        _audioSource?.Play();
        boolParticle?.Play();
        Destroy(gameObject);
        if (boolParticle != null) Destroy(boolParticle.gameObject, ExplosionLifetime);
    }
}
