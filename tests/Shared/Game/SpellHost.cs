/*
 * Sets up battles for spell tests and reaches a spell's button, price and block by its id. Tables
 * chooses the content, Start stores the money and loads the scene, and the lookups and Drag then
 * act on the running host. Drag drives the pointer frame by frame, as a player's hand would.
 */
using Tovu.Engine.Audio;
using Tovu.Engine.Core;
using Tovu.Engine.Hosting;
using Tovu.Engine.UI;
using Tovu.Game.Economy;
using Tovu.Game.Scenes;
using Tovu.Game.Screens;
using Tovu.Game.Spells;
using Tovu.Game.State;

namespace Tovu.Game.Tests.Spells;

/// <summary>Battles for the spell tests: a chosen amount of money, the shipped spell table or a variation of it.</summary>
static class SpellHost
{
    public static readonly LevelDef Quiet = new() { waves = new[] { "g1.t0" } };

    public static ContentTables Tables(Func<SpellsFile, SpellsFile>? change = null, ContentTables? tables = null)
    {
        // Tables passed in keep their own levels; without them, Quiet fills all 60.
        tables ??= GameHost.WithLevels(Quiet);
        return change == null ? tables : tables with { Spells = change(tables.Spells) };
    }

    /// <summary>The shipped spells with every starting charge taken away.</summary>
    public static ContentTables NoCharges(ContentTables? tables = null) =>
        Tables(s => s with { spells = s.spells.Select(d => d with { charges = 0 }).ToArray() }, tables);

    public static HeadlessHost Start(ContentTables tables, float? money = null, Action? beforeLoad = null, RecordingAnalytics? analytics = null) =>
        GameHost.Start(tables, () =>
        {
            // Null leaves the stored money alone, while 0 is an amount like others and is written.
            if (money is { } m)
            {
                TovuPrefs.SetInt(Wallet.FirstStartKey, 1);
                TovuPrefs.SetFloat(Wallet.MoneyKey, m);
            }
            // Runs after the money is stored, so the caller's preparation can still overwrite it,
            // and before the scene loads.
            beforeLoad?.Invoke();
        }, analytics);

    /// <summary>
    /// Reads the shipped table, so a price changed through Tables does not show here.
    /// </summary>
    public static int PriceOf(int id) => GameHost.Shipped.Spells.spells.Single(s => s.id == id).price;

    public static spellButton Button(this HeadlessHost host, int id) => host.FindAll<spellButton>().Single(b => b.id == id);

    public static Button Face(this HeadlessHost host, int id) => host.Button(id).gameObject.GetComponent<Button>()!;

    public static GameObject Block(this HeadlessHost host, int id) => host.Button(id).gameObject.GetComponent<ButtonInfo>()!._blockImage!;

    public static Text PriceText(this HeadlessHost host, int id) => host.Button(id).gameObject.GetComponent<ButtonInfo>()!._priceDisplayText!;

    public static AudioSource? Sound(this HeadlessHost host, int id) => host.Find<AudioManager>().Sfx[id];

    /// <summary>Drags <paramref name="activator"/> with the pointer from where it stands to the ground point <paramref name="to"/>, in a few steps, and lets go.</summary>
    public static void Drag(this HeadlessHost host, GameObject activator, Vector3 to, int steps = 6)
    {
        var from = activator.transform.position + new Vector3(0f, -MineController.DragHeight + 0.4f, 0f);
        var start = GameHost.ScreenPointOf(from);
        var end = GameHost.ScreenPointOf(to);
        host.PointerDown(start);
        host.Frame();
        // With 6 steps the pointer stops at 1/6, 2/6 and so on to exactly the end. Without the
        // float cast, integer division would keep it at the start until the last step.
        for (var i = 1; i <= steps; i++)
        {
            host.MovePointer(System.Numerics.Vector2.Lerp(start, end, i / (float)steps));
            host.Frame();
        }
        // The release gets a frame of its own, after the one that saw the pointer at the target.
        host.PointerUp();
        host.Frame();
    }
}
