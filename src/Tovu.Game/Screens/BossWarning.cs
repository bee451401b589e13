using Tovu.Engine.Core;
using Tovu.Engine.Timing;
using Tovu.Engine.UI;
using Tovu.Game.Battle;

namespace Tovu.Game.Screens;

/// <summary>
/// Tells the player a boss is on its way: whenever the battle enters a level whose definition has
/// a boss, the banner shows for a few seconds, popping in and fading out.
/// </summary>
public sealed class BossWarning : Behaviour
{
    public GameObject? banner;
    public RectTransform? panel;
    public float seconds = 3.2f;

    QuestManager? _director;
    int _seenLevel = -1;
    int _seenDefinition = -1;
    float _left;

    public bool IsShowing => banner != null && banner.activeInHierarchy;

    /// <summary>Boss levels announced since the scene started.</summary>
    public int Warnings { get; private set; }

    protected override void Start()
    {
        _director = FindObjectOfType<QuestManager>();
        banner?.SetActive(false);
    }

    protected override void Update()
    {
        if (_director == null || !MenuUI.IsGame) return;
        if (_director.PlayerLevel != _seenLevel || _director._waveLevel != _seenDefinition)
        {
            _seenLevel = _director.PlayerLevel;
            _seenDefinition = _director._waveLevel;
            if (_director.CurrentQuest.Boss > 0) Show();
        }
        if (_left <= 0f) return;
        _left -= Time.deltaTime;
        var t = 1f - _left / seconds;
        if (panel != null)
        {
            var pop = t < 0.08f ? 0.6f + t / 0.08f * 0.5f : t < 0.14f ? 1.1f - (t - 0.08f) / 0.06f * 0.1f : 1f;
            panel.transform.localScale = new Vector3(pop, pop, 1f);
        }
        if (_left <= 0f) banner?.SetActive(false);
    }

    void Show()
    {
        Warnings++;
        _left = seconds;
        banner?.SetActive(true);
    }
}
