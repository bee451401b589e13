using Tovu.Engine.Core;

namespace Tovu.Game.Battle;

/// <summary>A level definition: how many waves, which templates, whether a boss comes.</summary>
public sealed class Quest
{
    public int Wave;
    public int Boss;
    public int TapKillEnemy;
    public int money;
    public int gem;
    public GameObject[] WavePrefabs = Array.Empty<GameObject>();
    public GameObject[] GeneralsPrefab = Array.Empty<GameObject>();
    public GameObject? BossPrefab;
}
