using Tovu.Engine.Core;

namespace Tovu.Game.Spells;

/// <summary>
/// How the bomber delivers its bombs: it carries them hidden and lets one go each time it passes
/// the next x of <see cref="dropAt"/>. A bomb comes into play when it is let go.
/// </summary>
public sealed class BombBay : Behaviour
{
    public GameObject?[] bombs = Array.Empty<GameObject?>();
    public float[] dropAt = Array.Empty<float>();
    int _next;

    public int Dropped => _next;

    protected override void Update()
    {
        while (_next < bombs.Length && _next < dropAt.Length && transform.position.X >= dropAt[_next])
        {
            var bomb = bombs[_next++];
            if (bomb == null) continue;
            bomb.transform.SetParent(null);
            bomb.SetActive(true);
        }
    }
}
