using Tovu.Engine.Core;
using Tovu.Engine.Timing;

namespace Tovu.Game.Spells;

/// <summary>Carries its object toward <see cref="point"/> at a steady speed and removes it once it is past x = 40.</summary>
public sealed class SpellTranslate : Behaviour
{
    public const float RemoveBeyondX = 40f;

    public Transform? point;
    public float _speed = 8f;

    protected override void Update()
    {
        if (point != null)
            transform.position = MathUtil.MoveTowards(transform.position, point.position, _speed * Time.deltaTime);
        if (transform.position.X > RemoveBeyondX) Destroy(gameObject);
    }
}
