using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Tovu.Desktop.Tests;

/// <summary>
/// The spell row in the real window with the mouse (xdotool): a meteor bought from its button, a
/// mine and a poison cloud dragged from their places on the field and dropped elsewhere, the
/// time bonus pressed. The uploaded money shows what was paid, the analytics line what was granted.
/// </summary>
[Collection(PlayerInputCollection.Name)]
public class SpellWindowTests
{
    // The row's cells are 96 wide with 7 between them, from 21 px on the left; their centres sit 73 px above the bottom.
    static int CellX(int index) => 21 + 48 + index * 103;
    const int CellY = 720 - 73;

    [SkippableFact]
    public void Spells_are_bought_from_the_row_and_the_mine_and_poison_are_dragged_onto_the_field_with_the_mouse()
    {
        Skip.IfNot(DesktopRun.HasDisplay, "No display: run the tests under xvfb-run to open the window.");
        Skip.IfNot(Xdo.Available, "xdotool is not installed (apt-get install xdotool).");
        var dir = Directory.CreateTempSubdirectory("tovu-spells");
        try
        {
            var log = Path.Combine(dir.FullName, "log");
            var info = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            info.ArgumentList.Add(DesktopRun.ProgramPath);
            foreach (var a in new[] { "--register-throwaway", "--data", Path.Combine(dir.FullName, "data"), "--log-folder", log, "--quit-after", "120" })
                info.ArgumentList.Add(a);
            using var program = Process.Start(info)!;
            program.OutputDataReceived += (_, _) => { };
            program.ErrorDataReceived += (_, _) => { };
            program.BeginOutputReadLine();
            program.BeginErrorReadLine();
            try
            {
                var window = Xdo.FindWindow("Tovu", program.Id);
                Xdo.Focus(window);
                var (ox, oy) = Xdo.Origin(window);
                // The pointer rests on the spot a moment before the press, so the game sees the press there
                // and not where the pointer was before (a press can reach the game ahead of the move).
                void Click(int x, int y) => Xdo.Drag(ox + x, oy + y, ox + x, oy + y, steps: 1);
                void Drag(int x0, int y0, int x1, int y1) => Xdo.Drag(ox + x0, oy + y0, ox + x1, oy + y1);
                WaitForLine(log, "analytics {\"name\":\"level_start\"");
                Thread.Sleep(1000);

                Click(CellX(2), CellY);           // meteor, bought
                Click(CellX(1), CellY);           // mines, the starting charge
                Drag(784, 305, 430, 250);         // from the mine's place across the road to the grass
                Click(CellX(5), CellY);           // poison, bought
                Drag(496, 305, 790, 250);         // onto the left road
                Click(1205, 265);                 // time x2
                Thread.Sleep(1500);
                var before = Uploads(log).Count;
                var deadline = Stopwatch.StartNew();
                while (Uploads(log).Count <= before + 1 && deadline.Elapsed < TimeSpan.FromSeconds(20)) Thread.Sleep(200);
                var money = float.Parse(Regex.Match(Uploads(log)[^1], "\"_money\":\"([0-9.]+)\"").Groups[1].Value, CultureInfo.InvariantCulture);
                // The starting grant less the meteor, the poison and (unless it starts with a charge) the mine; kills add cents.
                var spells = Tovu.Game.Scenes.ContentTables.Load(Tovu.Game.Scenes.ContentTables.DefaultFolder).Spells.spells;
                int Cost(int id) => spells.Single(s => s.id == id) is { charges: 0 } d ? d.price : 0;
                var paid = Cost(2) + Cost(1) + Cost(7);
                Assert.InRange(money, 1500f - paid - 10f, 1500f - paid + 40f);
                Assert.Contains(File.ReadAllLines(LogFile(log)), l => l.Contains("\"placement\":\"get_timeX2\"", StringComparison.Ordinal));
            }
            finally
            {
                if (!program.HasExited) program.Kill(entireProcessTree: true);
            }
        }
        finally { dir.Delete(true); }
    }

    static List<string> Uploads(string folder) =>
        ReadLines(folder).Where(l => l.Contains("SaveDatabase:", StringComparison.Ordinal)).ToList();

    static string LogFile(string folder) => Directory.GetFiles(folder, "tovu-*.log").Single();

    static List<string> ReadLines(string folder)
    {
        var lines = new List<string>();
        if (!Directory.Exists(folder) || Directory.GetFiles(folder, "tovu-*.log") is not [var file]) return lines;
        using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var reader = new StreamReader(stream);
        while (reader.ReadLine() is { } line) lines.Add(line);
        return lines;
    }

    static string WaitForLine(string folder, string fragment)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(60))
        {
            if (ReadLines(folder).FirstOrDefault(l => l.Contains(fragment, StringComparison.Ordinal)) is { } line) return line;
            Thread.Sleep(200);
        }
        throw new TimeoutException($"No log line with \"{fragment}\" in {folder} within 60 s.");
    }
}
