using Tovu.Engine.Core;
using Tovu.Engine.Hosting;
using Tovu.Engine.Input;
using Tovu.Engine.Rendering;
using Tovu.Game.Economy;
using Tovu.Game.Screens;
using Tovu.Game.State;

namespace Tovu.Game.Spells;

/// <summary>
/// The draggable mine or poison: pressed on the field, it follows the pointer over the ground and,
/// when let go, leaves a copy of <see cref="Mine"/> (a mine or a poison cloud) where it is. The
/// mine activator carries the tutorial's hand <see cref="pointer"/>; the poison activator has none,
/// which is how a drop tells the two apart.
/// </summary>
public sealed class MineController : Behaviour
{
    /// <summary>The activator's height on the field while it is dragged, and so the height of every drop.</summary>
    public const float DragHeight = -0.8f;

    /// <summary>The height of the battlefield's surface, which the pointer's ray is followed down to.</summary>
    public const float GroundHeight = 0f;

    public GameObject? Mine;
    public GameObject? pointer;
    public ButtonInfo? _buttonInfo;
    /// <summary>The spell whose activator this is: a drop ends its wait.</summary>
    public SpellEffect? spell;
    AudioManager? _audioManager;
    Tutorial? _tutorial;
    public Vector3 screenSpace;
    public Vector3 offset;
    // Mines of this activator that went off, laid again by later drops once their blast is over:
    // a copy of the mine is several kilobytes, and a player drops dozens in a run.
    readonly List<Mine> _spent = new();

    internal void Keep(Mine mine) => _spent.Add(mine);

    // Poison clouds of this activator whose time ran out, laid again by later drops.
    readonly Stack<PoisonWrapper> _spentClouds = new();

    internal void KeepCloud(PoisonWrapper cloud) => _spentClouds.Push(cloud);

    /// <summary>Poison clouds kept for the next drops.</summary>
    public int KeptClouds => _spentClouds.Count;

    Mine? TakeSpent()
    {
        for (var i = 0; i < _spent.Count; i++)
        {
            var mine = _spent[i];
            if (IsAlive(mine) && mine.Blasting) continue;
            _spent[i] = _spent[^1];
            _spent.RemoveAt(_spent.Count - 1);
            if (IsAlive(mine)) return mine;
            i--;
        }
        return null;
    }

    void Drop(Vector3 at)
    {
        if (Mine == null) return;
        if (Mine.GetComponent<Mine>() == null)
        {
            while (_spentClouds.Count > 0)
            {
                var cloud = _spentClouds.Pop();
                if (!IsAlive(cloud)) continue;
                cloud.Lay(at);
                return;
            }
            var made = Instantiate(Mine, at, Quaternion.Identity);
            if (made.GetComponent<PoisonWrapper>() is { } poison) poison._keeper = this;
            made.SetActive(true);
            return;
        }
        if (TakeSpent() is { } kept)
        {
            kept.Rearm(at);
            return;
        }
        var copy = Instantiate(Mine, at, Quaternion.Identity);
        copy.GetComponent<Mine>()!._keeper = this;
        copy.SetActive(true);
    }

    protected override void Start()
    {
        _audioManager = FindObjectOfType<AudioManager>(true);
        _tutorial = FindObjectOfType<Tutorial>(true);
        if (!TovuPrefs.HasKey(Tutorial.Key)) pointer?.SetActive(true);
    }

    protected override void OnMouseDown()
    {
        var camera = Camera.main;
        if (camera == null) return;
        screenSpace = camera.WorldToScreenPoint(transform.position);
        // The grab point is taken on the ground plane the drag moves on, so the activator keeps its
        // place under the pointer wherever the pointer goes, nearer the camera or farther away.
        offset = GroundPoint(camera, Input.mousePosition, GroundHeight) is { } w ? transform.position - w : Vector3.Zero;
        offset.Y = 0f;
    }

    protected override void OnMouseDrag()
    {
        var camera = Camera.main;
        if (camera == null) return;
        if (GroundPoint(camera, Input.mousePosition, GroundHeight) is not { } w) return;
        transform.position = new Vector3(w.X + offset.X, DragHeight, w.Z + offset.Z);
    }

    protected override void OnMouseUp()
    {
        Drop(transform.position);
        var at = transform.position;
        Debug.Log(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"spell: {(pointer != null ? "mine" : "poison")} dropped at {at.X:0.00}, {at.Z:0.00}"));
        gameObject.SetActive(false);
        _audioManager?.SFXPlay(2);
        if (!TovuPrefs.HasKey(Tutorial.Key))
        {
            _tutorial?.ActiveButtons();
            MenuUI.IsGame = true;
            TovuPrefs.SetInt(Tutorial.Key, 1);
        }
        pointer?.SetActive(false);
        spell?.Dropped();
        _buttonInfo?.AdsButtonChecker(true);
    }

    /// <summary>
    /// Where the pointer's ray meets the horizontal plane at <paramref name="height"/>;
    /// none when the ray runs parallel to it or away from it (the pointer above the horizon).
    /// </summary>
    public static Vector3? GroundPoint(Camera camera, Vector2 screen, float height)
    {
        var ray = camera.ScreenPointToRay(screen);
        var dy = ray.direction.Y;
        if (MathF.Abs(dy) < 1e-5f) return null;
        var t = (height - ray.origin.Y) / dy;
        if (t <= 0f) return null;
        return ray.origin + ray.direction * t;
    }
}
