using Tovu.Engine.Core;
using Tovu.Engine.Physics;
using Tovu.Engine.Timing;

namespace Tovu.Game.Battle;

/// <summary>
/// A powder keg by the road: pressing it sets off a blast (an object carrying
/// <see cref="BombParticle"/>) where it stands; the keg is gone until its cooldown has passed.
/// </summary>
public sealed class PowderKeg : Behaviour
{
    public GameObject? blast;
    public GameObject? model;
    public float cooldown = 30f;
    public float _timer;

    public bool IsReady => _timer <= 0f;

    public int Blasts { get; private set; }

    protected override void OnMouseDown() => Blow();

    public void Blow()
    {
        if (!IsReady || blast == null) return;
        Instantiate(blast, transform.position, Quaternion.Identity);
        _timer = cooldown;
        Blasts++;
        Show(false);
    }

    protected override void Update()
    {
        if (_timer <= 0f) return;
        _timer -= Time.deltaTime;
        if (_timer <= 0f) Show(true);
    }

    void Show(bool ready)
    {
        model?.SetActive(ready);
        var body = GetComponent<Collider>();
        if (body != null) body.enabled = ready;
    }
}
