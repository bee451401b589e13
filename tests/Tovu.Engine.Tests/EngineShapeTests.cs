/*
 * Reads the engine's source files from disk and the built assembly's reference list to hold its
 * structure in place. The namespace test finds the repository by climbing from the test binaries
 * and gathers all mismatches before failing, so one run lists them together. The reference test
 * needs no sources, only the assembly's metadata.
 */
using System.Text.RegularExpressions;
using Tovu.Engine.Hosting;

namespace Tovu.Engine.Tests;

/// <summary>
/// The engine's folders are its namespaces, so a file's usings list the folders it leans on; and the
/// engine leans on nothing of the game's, the server's or the window's.
/// </summary>
public class EngineShapeTests
{
    /// <summary>
    /// Multiline lets ^ match at every line start, and the name ends at the first character that is
    /// neither a word character nor a dot, so file-scoped and block namespaces both match.
    /// </summary>
    static readonly Regex NamespaceLine = new(@"^\s*namespace\s+([\w.]+)", RegexOptions.Multiline);

    [Fact]
    public void Every_engine_file_declares_the_namespace_of_its_folder()
    {
        var engine = Path.Combine(RepositoryRoot(), "src", "Tovu.Engine");
        // Whole path segments are compared, relative to the engine folder, so build output is
        // skipped but a folder merely containing "bin" in its name, or one above the engine, is
        // not.
        var files = Directory.EnumerateFiles(engine, "*.cs", SearchOption.AllDirectories)
            .Where(f => !Path.GetRelativePath(engine, f).Split(Path.DirectorySeparatorChar).Any(p => p is "bin" or "obj"))
            .ToList();
        // Without this floor, a wrong path that yields few files or none would let the test pass
        // with nothing checked.
        Assert.True(files.Count > 100, $"only {files.Count} engine sources found under {engine}");

        var wrong = new List<string>();
        foreach (var file in files)
        {
            var folder = Path.GetRelativePath(engine, Path.GetDirectoryName(file)!);
            var expected = folder == "." ? "Tovu.Engine" : "Tovu.Engine." + folder.Replace(Path.DirectorySeparatorChar, '.');
            var declared = NamespaceLine.Matches(File.ReadAllText(file)).Select(m => m.Groups[1].Value).ToList();
            if (declared.Count != 1 || declared[0] != expected)
                wrong.Add($"{Path.GetRelativePath(engine, file)}: declares {(declared.Count == 0 ? "no namespace" : string.Join(", ", declared))}, its folder says {expected}");
        }
        Assert.True(wrong.Count == 0, string.Join("\n", wrong));
    }

    [Fact]
    public void The_engine_assembly_references_no_other_project_and_no_window_library()
    {
        var references = typeof(App).Assembly.GetReferencedAssemblies().Select(a => a.Name!).ToList();
        // Shows that the list was really filled, since the check below would also pass on an empty
        // one.
        Assert.Contains(references, r => r.StartsWith("System", StringComparison.Ordinal));
        Assert.DoesNotContain(references, r => r.StartsWith("Tovu", StringComparison.Ordinal) || r.StartsWith("Raylib", StringComparison.Ordinal));
    }

    static string RepositoryRoot()
    {
        // Parent is null at the root of the drive, which ends the climb and leads to the
        // exception.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Tovu.slnx"))) return dir.FullName;
        throw new InvalidOperationException($"no Tovu.slnx above {AppContext.BaseDirectory}");
    }
}
