using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Tovu.Engine.Core;
using Tovu.Engine.Hosting;
using Tovu.Engine.Rendering;
using Tovu.Engine.UI;
using Tovu.Game;
using Tovu.Game.Scenes;
using Tovu.Game.Spells;

namespace Tovu.Desktop.Tests;

/// <summary>
/// The spell row in the real window with the mouse (xdotool): a meteor bought from its button, a
/// mine and a poison cloud dragged from their places on the field and dropped elsewhere, the time
/// bonus pressed. The log tells each cast and where each drop landed; the upload shows what was paid.
/// </summary>
public class SpellWindowTests
{
    /// <summary>Window pixels of the controls and field points the test uses, read from the battle built headless.</summary>
    sealed record Places(Vector2 Meteor, Vector2 Mines, Vector2 Poison, Vector2 TimeBonus, Vector2 MineHome, Vector2 PoisonHome, Vector2 MineTarget, Vector2 PoisonTarget);

    static readonly Vector3 MineDrop = new(6f, 0f, 24f), PoisonDrop = new(-4f, 0f, 27f);

    static Places Measure()
    {
        using var turn = InProcessGame.Take();
        var content = ContentTables.Load(Path.Combine(AppContext.BaseDirectory, "Content"));
        using var battle = HeadlessHost.Start(new TovuGame { Content = content });
        battle.LoadScene(0);
        battle.Frames(2);
        Vector2 Centre(Component c) => c.GetComponent<RectTransform>()!.GetScreenRect().center;
        Vector2 Button(int id) => Centre(battle.FindAll<spellButton>().Single(b => b.id == id));
        Vector2 Ground(Vector3 p)
        {
            var s = Camera.main!.WorldToScreenPoint(p);
            return new Vector2(s.X, s.Y);
        }
        var lift = new Vector3(0f, -MineController.DragHeight + 0.4f, 0f);
        var spells = battle.Find<SpellsWrapper>();
        var time = battle.FindAll<Button>().Single(b => b.gameObject.name == "Time bonus");
        return new Places(Button(SpellsWrapper.MeteorId), Button(SpellsWrapper.Mines), Button(SpellsWrapper.Poison), Centre(time),
            Ground(spells.mineActivator!.transform.position + lift), Ground(spells.poisonActivator!.transform.position + lift),
            Ground(MineDrop), Ground(PoisonDrop));
    }

    [SkippableFact]
    public void Spells_are_bought_from_the_row_and_the_mine_and_poison_are_dragged_onto_the_field_with_the_mouse()
    {
        Skip.IfNot(DesktopRun.HasDisplay, "No display: run the tests under xvfb-run to open the window.");
        Skip.IfNot(Xdo.Available, "xdotool is not installed (apt-get install xdotool).");
        var at = Measure();
        using var display = TestDisplay.Open();
        var xdo = display.Xdo;
        var dir = Directory.CreateTempSubdirectory("tovu-spells");
        try
        {
            var log = Path.Combine(dir.FullName, "log");
            var info = display.Apply(new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true });
            info.ArgumentList.Add(DesktopRun.ProgramPath);
            foreach (var a in new[] { "--register-throwaway", "--data", Path.Combine(dir.FullName, "data"), "--log-folder", log, "--quit-after", "300" })
                info.ArgumentList.Add(a);
            using var program = Process.Start(info)!;
            program.OutputDataReceived += (_, _) => { };
            program.ErrorDataReceived += (_, _) => { };
            program.BeginOutputReadLine();
            program.BeginErrorReadLine();
            try
            {
                var window = xdo.FindWindow("Tovu", program.Id);
                xdo.Focus(window);
                var (ox, oy) = xdo.Origin(window);
                GameLog.WaitForLine(log, "analytics {\"name\":\"level_start\"");

                // A press and release that a busy frame sees together are lost to the game: the
                // gesture is repeated until the log tells that it arrived.
                void Until(string line, Action gesture)
                {
                    for (var attempt = 1; ; attempt++)
                    {
                        var before = GameLog.CountLines(log, line);
                        try { xdo.Raise(window); }
                        catch (InvalidOperationException)
                        {
                            // The window that was found first is gone (the display reused its id): find the program's window again.
                            window = xdo.FindWindow("Tovu", program.Id);
                            (ox, oy) = xdo.Origin(window);
                            xdo.Raise(window);
                        }
                        gesture();
                        if (GameLog.TryWaitForLine(log, line, before, TimeSpan.FromSeconds(3))) return;
                        if (attempt == 6) throw new TimeoutException($"six tries and no \"{line}\" in the log");
                    }
                }
                // The pointer rests on the spot a moment before the press, so the game sees the press there
                // and not where the pointer was before (a press can reach the game ahead of the move).
                void Click(Vector2 p) => xdo.Drag(ox + (int)p.X, oy + (int)p.Y, ox + (int)p.X, oy + (int)p.Y, steps: 1);
                void Drag(Vector2 from, Vector2 to) => xdo.Drag(ox + (int)from.X, oy + (int)from.Y, ox + (int)to.X, oy + (int)to.Y);

                Until("spell: meteor", () => Click(at.Meteor));
                Until("spell: mines", () => Click(at.Mines));
                Until("spell: mine dropped", () => Drag(at.MineHome, at.MineTarget));
                Until("spell: poison", () => Click(at.Poison));
                Until("spell: poison dropped", () => Drag(at.PoisonHome, at.PoisonTarget));
                Until("\"placement\":\"get_timeX2\"", () => Click(at.TimeBonus));

                // Each drop lands under the point the pointer was let go over, give or take the grab.
                AssertDrop(GameLog.WaitForLine(log, "spell: mine dropped"), MineDrop);
                AssertDrop(GameLog.WaitForLine(log, "spell: poison dropped"), PoisonDrop);

                var uploads = GameLog.CountLines(log, "SaveDatabase:");
                var upload = GameLog.WaitForLine(log, "SaveDatabase:", skip: uploads);
                var money = float.Parse(Regex.Match(upload, "\"_money\":\"([0-9.]+)\"").Groups[1].Value, CultureInfo.InvariantCulture);
                // The starting grant less the meteor, the poison and (unless it starts with a charge) the mine; kills add cents.
                var spells = ContentTables.Load(Path.Combine(AppContext.BaseDirectory, "Content")).Spells.spells;
                int Cost(int id) => spells.Single(s => s.id == id) is { charges: 0 } d ? d.price : 0;
                var paid = Cost(SpellsWrapper.MeteorId) + Cost(SpellsWrapper.Mines) + Cost(SpellsWrapper.Poison);
                Assert.InRange(money, 1500f - paid - 10f, 1500f - paid + 60f);
            }
            catch (Exception e) when (e is not Xunit.Sdk.XunitException)
            {
                // What the game wrote, and whether it still runs, say more than the gesture that failed.
                var state = program.HasExited ? $"the program ended with code {program.ExitCode}" : "the program still runs";
                var tail = Directory.Exists(log) && Directory.GetFiles(log, "tovu-*.log").Length == 1
                    ? string.Join("\n", File.ReadLines(GameLog.FileIn(log)).TakeLast(25)) : "(no log)";
                throw new InvalidOperationException($"{e.Message}; {state}; last log lines:\n{tail}", e);
            }
            finally
            {
                if (!program.HasExited) program.Kill(entireProcessTree: true);
            }
        }
        finally { dir.Delete(true); }
    }

    static void AssertDrop(string line, Vector3 target)
    {
        var m = Regex.Match(line, "dropped at (-?[0-9.]+), (-?[0-9.]+)");
        var x = float.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
        var z = float.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture);
        Assert.True(MathF.Abs(x - target.X) < 1.2f && MathF.Abs(z - target.Z) < 1.2f, $"{line}: expected near {target.X}, {target.Z}");
    }
}
