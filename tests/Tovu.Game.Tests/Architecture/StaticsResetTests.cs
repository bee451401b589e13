using Tovu.Engine.Core;
using Tovu.Engine.Hosting;

namespace Tovu.Game.Tests.Architecture;

/// <summary>
/// A new run in the same process starts every static from the value it starts from in any fresh
/// run: the statics are found by reflection, so a new one is checked without anyone listing it.
/// </summary>
[Collection("app")]
public class StaticsResetTests
{
    /// <summary>Statics a new run may leave as they are, each with the reason it is safe.</summary>
    static readonly Dictionary<string, string> Exceptions = new()
    {
        // The engine's: per process by design, or re-pointed at the running app when it asks.
        ["Tovu.Engine.Rendering.Camera.Enabled"] = "the enabled cameras of the app in Camera._enabledApp: a look for another app drops them first",
        ["Tovu.Engine.UI.OverlaySlot.Shown"] = "the shown slots of the app in OverlaySlot._shownApp: a look for another app drops them first",
        ["Tovu.Engine.Core.Transform.colliderMoves"] = "a change count shared by every physics world, compared for inequality only: it only grows",
        ["Tovu.Engine.Physics.Collider.shapeEdits"] = "a change count shared by every physics world, compared for inequality only: it only grows",
        ["Tovu.Engine.Core.GameObject.layerChanges"] = "a change count shared by every physics world, compared for inequality only: it only grows",
        ["Tovu.Engine.Hosting.AllocationWatch.Report"] = "a benchmark's probe, set and cleared by the benchmark around the frames it measures",
        ["Tovu.Engine.Animation.Animator.KnownNames"] = "a memo of parameter names by hash: a name hashes the same in every run",
        ["Tovu.Engine.Hosting.UpdateRegistry.HookCache"] = "a memo per component type of which callbacks it overrides",
        ["Tovu.Engine.Core.ObjectCloner.FieldCache"] = "a memo per component type of its fields",
        ["Tovu.Engine.Physics.ObjectMessages.Buffer"] = "scratch for one message's receivers, cleared before each use",
        ["Tovu.Engine.Core.Snapshot`1._stack"] = "scratch copies of lists walked while callbacks change them, handed back before the frame ends",
        ["Tovu.Engine.Core.Snapshot`1._top"] = "scratch copies of lists walked while callbacks change them, handed back before the frame ends",
        ["Tovu.Engine.UI.RichText._buffer"] = "per-thread scratch for one text's parse, cleared before each use",
        ["Tovu.Engine.UI.RichText._stack"] = "per-thread scratch for one text's parse, cleared before each use",
        ["Tovu.Engine.Rendering.Material.Default"] = "the engine's own fallback for a renderer without a material: internal, and never written",

        // The game's memos of texts that are the same in every run.
        ["Tovu.Game.Battle.NumberText._exact"] = "a memo of number texts",
        ["Tovu.Game.Battle.NumberText._short"] = "a memo of number texts",
        ["Tovu.Game.Online.BonusOffer._longer"] = "a memo of countdown texts",
        ["Tovu.Game.Economy.UpgradeDetails._underAnHour"] = "a memo of countdown texts",
        ["Tovu.Game.Scenes.TextTables.Cache"] = "the text tables of a folder, read once per process: the same files give the same tables",
        ["Tovu.Game.Online.PendingSave._writes"] = "the chain of this computer's file writes: the reset waits for it, and a write the last run left unfinished must still go before the next run's",
        ["Tovu.Game.Texts.Version"] = "a change count labels compare for inequality only: it only grows, and a new run's labels have seen none",
        ["Tovu.Game.Screens.EdgePanels.None"] = "the empty set of panels: the count it keeps for the frame is always 0",
    };

    [Fact]
    public void A_new_run_starts_every_mutable_static_from_its_first_value_whatever_the_last_run_left()
    {
        var slots = MutableStatics.In(typeof(TovuGame).Assembly, typeof(GameObject).Assembly);
        var ids = slots.Select(s => s.id).ToHashSet();
        Assert.Empty(Exceptions.Keys.Where(k => !ids.Contains(k)).Select(k => $"{k}: an exception for a static that is not there any more"));
        Assert.Empty(slots.Where(s => !s.readable && !Exceptions.ContainsKey(s.id)).Select(s => $"{s.id}: a static of a generic type cannot be read; list it with its reason"));
        var checkedSlots = slots.Where(s => !Exceptions.ContainsKey(s.id)).ToList();

        // Two moments of a run: as it starts (the statics reset, no scene yet: what a test's setup
        // or the login reads), and after its first scene's first frame.
        Dictionary<string, string> Now() => checkedSlots.ToDictionary(s => s.id, s => MutableStatics.Describe(s.value));
        Dictionary<string, string> firstAtStart, firstInScene;
        Dictionary<string, object?> startValues;
        using (var host = HeadlessHost.Start(new TovuGame { Content = GameHost.Shipped }))
        {
            firstAtStart = Now();
            startValues = checkedSlots.ToDictionary(s => s.id, s => s.value);
            host.LoadScene(0);
            host.Frame();
            firstInScene = Now();
            // Play a little: what the poison below cannot reach (arrays, objects' insides) the run changes itself.
            host.Step(4f);
        }

        // Whatever the last run left, at its worst: every static holds what no run starts from.
        foreach (var slot in checkedSlots) MutableStatics.Poison(slot, startValues[slot.id]);
        var poisoned = Now();

        var kept = new List<string>();
        void Compare(string moment, Dictionary<string, string> first, Dictionary<string, string> again) =>
            kept.AddRange(checkedSlots
                .Where(s => again[s.id] != first[s.id])
                .Select(s => $"{s.id}: {moment}, a fresh run has {Short(first[s.id])}, this one {Short(again[s.id])}" +
                             (again[s.id] == poisoned[s.id] ? " (what the last run left)" : "")));
        Exception? failedStart = null;
        try
        {
            using var host = HeadlessHost.Start(new TovuGame { Content = GameHost.Shipped });
            Compare("as the run starts", firstAtStart, Now());
            host.LoadScene(0);
            host.Frame();
            Compare("after the first frame", firstInScene, Now());
        }
        catch (Exception e)
        {
            failedStart = e;
        }

        Assert.True(kept.Count == 0 && failedStart == null,
            "Statics a new run does not start afresh (reset each in its type's ResetForNewRun, called from TovuGame.ResetStatics, " +
            "or list it in StaticsResetTests.Exceptions with the reason it is safe):\n" + string.Join('\n', kept) +
            (failedStart == null ? "" : $"\nThe new run did not start: {failedStart}"));
    }

    static string Short(string description) => description.Length <= 160 ? description : description[..160] + "…";
}
