using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.CSharp.Syntax;

namespace Tovu.Game.Tests.Architecture;

/// <summary>One use, in a file of one game folder, of a type declared in another.</summary>
readonly record struct FolderReference(string file, int line, string from, string to, string type, string name);

/// <summary>
/// The game's sources compiled by Roslyn as the build compiles them, so that every name is bound
/// to the type it means: a type of another folder used without a <c>using</c> line (a qualified
/// name, a member reached through <c>var</c>, an extension method, <c>nameof</c>) counts as much
/// as one imported.
/// </summary>
sealed class GameSources
{
    public const string RootFolder = "(root)";

    GameSources(string projectFolder, CSharpCompilation compilation)
    {
        ProjectFolder = projectFolder;
        Compilation = compilation;
    }

    public string ProjectFolder { get; }
    public CSharpCompilation Compilation { get; }

    static readonly Lazy<GameSources> Loaded = new(Read);

    /// <summary>The sources as they are on disk, compiled once per test process.</summary>
    public static GameSources Load() => Loaded.Value;

    static GameSources Read()
    {
        var project = Path.Combine(RepositoryRoot(), "src", "Tovu.Game");
        var obj = Path.Combine(project, "obj");
        var parse = new CSharpParseOptions(LanguageVersion.Latest, DocumentationMode.None);
        var files = Directory.EnumerateFiles(project, "*.cs", SearchOption.AllDirectories)
            .Where(f => !Under(f, obj) && !Under(f, Path.Combine(project, "bin")))
            .OrderBy(f => f, StringComparer.Ordinal)
            .ToList();
        // The SDK's implicit usings, as the build wrote them for the game.
        var globalUsings = Directory.Exists(obj)
            ? Directory.EnumerateFiles(obj, "Tovu.Game.GlobalUsings.g.cs", SearchOption.AllDirectories).FirstOrDefault()
            : null;
        if (globalUsings == null) throw new InvalidOperationException($"No Tovu.Game.GlobalUsings.g.cs under {obj}: build the game first.");
        files.Add(globalUsings);

        var trees = files.Select(f => CSharpSyntaxTree.ParseText(File.ReadAllText(f), parse, f)).ToList();
        var references = ((string)AppContext.GetData("TRUSTED_PLATFORM_ASSEMBLIES")!)
            .Split(Path.PathSeparator)
            .Append(typeof(Tovu.Engine.Core.GameObject).Assembly.Location)
            .Distinct()
            .Select(p => MetadataReference.CreateFromFile(p));
        var compilation = CSharpCompilation.Create("Tovu.Game", trees, references,
            new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary, nullableContextOptions: NullableContextOptions.Enable, allowUnsafe: true));
        return new GameSources(project, compilation);
    }

    /// <summary>
    /// Errors other than the source generators' missing halves (the regexes), in one file or all:
    /// a name left unbound would hide its reference.
    /// </summary>
    public IEnumerable<Diagnostic> BindingErrors(string? relativePath = null)
    {
        var diagnostics = relativePath == null
            ? Compilation.GetDiagnostics()
            : Compilation.GetSemanticModel(Compilation.SyntaxTrees.Single(t => RelativePath(t.FilePath) == relativePath)).GetDiagnostics();
        return diagnostics.Where(d => d.Severity == DiagnosticSeverity.Error && d.Id != "CS8795");
    }

    /// <summary>The game folder a source file is in, or <see cref="RootFolder"/> for the files beside the project.</summary>
    public string FolderOf(string file)
    {
        var relative = Path.GetRelativePath(ProjectFolder, file);
        var slash = relative.IndexOfAny(new[] { '/', '\\' });
        return slash < 0 ? RootFolder : relative[..slash];
    }

    /// <summary>The folders that hold the game's sources, <see cref="RootFolder"/> among them.</summary>
    public HashSet<string> Folders() =>
        Compilation.SyntaxTrees.Select(t => t.FilePath).Where(IsGameSource).Select(FolderOf).ToHashSet(StringComparer.Ordinal);

    /// <summary>Whether a file of <paramref name="folder"/> declares a type named <paramref name="name"/>.</summary>
    public bool Declares(string folder, string name) =>
        Compilation.GetSymbolsWithName(name, SymbolFilter.Type).OfType<INamedTypeSymbol>().Any(t => FolderOf(t) == folder);

    public string RelativePath(string file) => Path.GetRelativePath(ProjectFolder, file).Replace('\\', '/');

    /// <summary>The folder of the file that declares a game type (the first part of a partial one); null for types from elsewhere.</summary>
    string? FolderOf(INamedTypeSymbol type)
    {
        if (!SymbolEqualityComparer.Default.Equals(type.ContainingAssembly, Compilation.Assembly)) return null;
        var file = type.DeclaringSyntaxReferences.Select(r => r.SyntaxTree.FilePath).Where(IsGameSource).Order(StringComparer.Ordinal).FirstOrDefault();
        return file == null ? null : FolderOf(file);
    }

    bool IsGameSource(string file) =>
        Under(file, ProjectFolder) && !Under(file, Path.Combine(ProjectFolder, "obj")) && !Under(file, Path.Combine(ProjectFolder, "bin"));

    /// <summary>
    /// The sources with one more file, at <paramref name="relativePath"/> under the project, for
    /// checks of the reader itself.
    /// </summary>
    public GameSources With(string relativePath, string code)
    {
        var path = Path.Combine(ProjectFolder, relativePath.Replace('/', Path.DirectorySeparatorChar));
        var tree = CSharpSyntaxTree.ParseText(code, (CSharpParseOptions)Compilation.SyntaxTrees[0].Options, path);
        return new GameSources(ProjectFolder, Compilation.AddSyntaxTrees(tree));
    }

    /// <summary>Every use of a game type across folders, one per (file, type) at its first line, in the given files or all.</summary>
    public List<FolderReference> CrossFolderReferences(Func<string, bool>? inFile = null)
    {
        var trees = Compilation.SyntaxTrees.Where(t => IsGameSource(t.FilePath) && (inFile?.Invoke(RelativePath(t.FilePath)) ?? true)).ToList();
        var found = new List<FolderReference>[trees.Count];
        Parallel.For(0, trees.Count, i => found[i] = ReferencesIn(trees[i]));
        return found.SelectMany(f => f).ToList();
    }

    List<FolderReference> ReferencesIn(SyntaxTree tree)
    {
        var found = new List<FolderReference>();
        var from = FolderOf(tree.FilePath);
        var model = Compilation.GetSemanticModel(tree);
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var name in tree.GetRoot().DescendantNodes().OfType<SimpleNameSyntax>())
        {
            var info = model.GetSymbolInfo(name);
            var type = TypeOf(info.Symbol ?? info.CandidateSymbols.FirstOrDefault());
            if (type == null) continue;
            var to = FolderOf(type);
            if (to == null || to == from) continue;
            var typeName = type.ToDisplayString();
            if (!seen.Add(typeName)) continue;
            found.Add(new FolderReference(RelativePath(tree.FilePath), name.GetLocation().GetLineSpan().StartLinePosition.Line + 1, from, to, typeName, type.Name));
        }
        return found;
    }

    /// <summary>The outermost game type a name stands for or reaches into.</summary>
    static INamedTypeSymbol? TypeOf(ISymbol? symbol)
    {
        var type = symbol switch
        {
            null => null,
            INamedTypeSymbol t => t,
            IMethodSymbol { ReducedFrom: { } extension } => extension.ContainingType,
            _ => symbol.ContainingType,
        };
        while (type?.ContainingType != null) type = type.ContainingType;
        return type?.OriginalDefinition;
    }

    static bool Under(string file, string folder) =>
        file.StartsWith(folder + Path.DirectorySeparatorChar, StringComparison.Ordinal);

    static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Tovu.slnx"))) return dir.FullName;
        throw new InvalidOperationException($"No Tovu.slnx above {AppContext.BaseDirectory}.");
    }
}
