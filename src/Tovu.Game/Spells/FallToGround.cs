using Tovu.Engine.Core;
using Tovu.Engine.Timing;

namespace Tovu.Game.Spells;

/// <summary>Lets a released object fall straight down, faster and faster, until it lies on the ground.</summary>
public sealed class FallToGround : Behaviour
{
    public float groundHeight;
    public float gravity = 30f;
    float _speed;

    protected override void Update()
    {
        var p = transform.position;
        if (p.Y <= groundHeight) return;
        _speed += gravity * Time.deltaTime;
        transform.position = new Vector3(p.X, MathF.Max(groundHeight, p.Y - _speed * Time.deltaTime), p.Z);
    }
}
