/*
 * Parses and binds the source of the engine and the game with Roslyn and boils it down to uses
 * between folders plus the list of folders. Build compiles the engine first and gives it to the
 * game's compilation as a reference, then Read walks the trees of each in parallel into two shared
 * concurrent collections. A file's own folder comes from its path, but the folder of a thing it
 * names comes from that thing's namespace, so the result holds only while namespaces follow
 * folders. The graph is built on the first access to Repository and shared from then on.
 */
using System.Collections.Concurrent;
using System.Xml.Linq;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.CSharp.Syntax;

namespace Sundra.Tests;

/// <summary>
/// Which folder of the engine and the game uses which, read from the source: every name written in a file is
/// bound by the compiler, and the folder of what it names is a use of that folder by the file's. Folders are
/// named as docs/architecture.md names them: <c>engine/core</c>, <c>game/rules</c>, and <c>game</c> for the
/// game's own root (Program).
/// </summary>
public sealed class FolderGraph
{
    /// <summary>One use: a file of <see cref="From"/> names <see cref="Symbol"/> of <see cref="To"/>.</summary>
    public readonly record struct Use(string From, string To, string File, int Line, string Symbol);

    /// <summary>
    /// Lazy's default mode lets one thread build while others wait. It keeps an exception as well,
    /// so a failed build fails each later reader the same way.
    /// </summary>
    private static readonly Lazy<FolderGraph> Built = new(Build);

    private FolderGraph(IReadOnlyList<Use> uses, IReadOnlyList<string> folders)
    {
        Uses = uses;
        Folders = folders;
    }

    /// <summary>The repository's graph, read once per test run.</summary>
    public static FolderGraph Repository => Built.Value;

    /// <summary>Every use of another folder, the first of each file and named thing.</summary>
    public IReadOnlyList<Use> Uses { get; }

    /// <summary>Every folder that holds source.</summary>
    public IReadOnlyList<string> Folders { get; }

    /// <summary>
    /// Climbs from the test binaries' folder to the nearest parent that holds Sundra.slnx, and
    /// throws once it has passed the drive's root without finding it.
    /// </summary>
    public static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Sundra.slnx")))
                return dir.FullName;
        }
        throw new InvalidOperationException("the tests do not run inside the repository");
    }

    private static FolderGraph Build()
    {
        string root = RepositoryRoot();
        var references = new List<MetadataReference>();
        // The runtime lists the assemblies it was started with in one string, joined by the
        // platform's path separator; without them not even System types would bind.
        foreach (string path in ((string)AppContext.GetData("TRUSTED_PLATFORM_ASSEMBLIES")!).Split(Path.PathSeparator))
            references.Add(MetadataReference.CreateFromFile(path));
        // These are read from the test output folder, so they must be copied there. A library
        // missing from the references leaves names that depend on it unbound, and Read passes over
        // unbound names.
        foreach (string name in new[] { "Raylib-cs.dll", "Aether.Physics2D.dll", "NetTopologySuite.dll" })
            references.Add(MetadataReference.CreateFromFile(Path.Combine(AppContext.BaseDirectory, name)));

        var uses = new ConcurrentBag<Use>();
        // Used as a concurrent set: the keys are the folders and the bool means nothing.
        var folders = new ConcurrentDictionary<string, bool>();
        CSharpCompilation engine = Compile(root, "src/Sundra.Engine", "Sundra.Engine", references);
        Read(engine, root, uses, folders);
        // Needs the engine's compilation: without that reference the game's uses of engine types
        // would bind to nothing and drop out of the graph.
        CSharpCompilation game = Compile(root, "src/Sundra", "Sundra", [.. references, engine.ToMetadataReference()]);
        Read(game, root, uses, folders);
        // The bag's order depends on how the threads ran, so sorting keeps failure messages in a
        // steady order.
        List<Use> ordered = [.. uses.OrderBy(u => u.From, StringComparer.Ordinal).ThenBy(u => u.To, StringComparer.Ordinal)
            .ThenBy(u => u.File, StringComparer.Ordinal).ThenBy(u => u.Line)];
        return new FolderGraph(ordered, [.. folders.Keys.Order(StringComparer.Ordinal)]);
    }

    private static CSharpCompilation Compile(string root, string project, string assembly, List<MetadataReference> references)
    {
        string folder = Path.Combine(root, project);
        var options = new CSharpParseOptions(LanguageVersion.Latest);
        // Its path does not start with src/, so Read binds against these usings but never counts
        // them as a file of some folder.
        var trees = new List<SyntaxTree> { CSharpSyntaxTree.ParseText(GlobalUsings(folder), options, "GlobalUsings.cs") };
        foreach (string file in Directory.EnumerateFiles(folder, "*.cs", SearchOption.AllDirectories))
        {
            // The relative path with forward slashes becomes the tree's FilePath, which Read's
            // src/ filter and FolderOfFile both rely on.
            string relative = Path.GetRelativePath(root, file).Replace('\\', '/');
            if (relative.Contains("/obj/", StringComparison.Ordinal) || relative.Contains("/bin/", StringComparison.Ordinal))
                continue;
            trees.Add(CSharpSyntaxTree.ParseText(File.ReadAllText(file), options, relative));
        }
        return CSharpCompilation.Create(assembly, trees, references,
            new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary, allowUnsafe: true, nullableContextOptions: NullableContextOptions.Enable));
    }

    // What the project file brings in: the SDK's implicit usings and the project's Usings.props (with its imports).
    private static string GlobalUsings(string projectFolder)
    {
        var names = new List<string> { "System", "System.Collections.Generic", "System.IO", "System.Linq", "System.Net.Http", "System.Threading", "System.Threading.Tasks" };
        // Follows imports first and resolves each against the folder of the file that imports it,
        // not against the project folder.
        void FromProps(string props)
        {
            XDocument doc = XDocument.Load(props);
            foreach (XElement import in doc.Descendants("Import"))
                FromProps(Path.GetFullPath(Path.Combine(Path.GetDirectoryName(props)!, (string)import.Attribute("Project")!)));
            foreach (XElement use in doc.Descendants("Using"))
                names.Add((string)use.Attribute("Include")!);
        }
        FromProps(Path.Combine(projectFolder, "Usings.props"));
        return string.Concat(names.Select(n => $"global using {n};\n"));
    }

    private static void Read(CSharpCompilation compilation, string root, ConcurrentBag<Use> uses, ConcurrentDictionary<string, bool> folders)
    {
        Parallel.ForEach(compilation.SyntaxTrees.Where(t => t.FilePath.StartsWith("src/", StringComparison.Ordinal)), tree =>
        {
            string from = FolderOfFile(tree.FilePath);
            folders.TryAdd(from, true);
            SemanticModel model = compilation.GetSemanticModel(tree);
            // One set per file, so a file that names Log of engine/core ten times gives one use,
            // at the line of the first.
            var seen = new HashSet<(string, string)>();
            foreach (SimpleNameSyntax name in tree.GetRoot().DescendantNodes().OfType<SimpleNameSyntax>())
            {
                // A name that does not bind to a single symbol gives null here and is left out.
                ISymbol? symbol = model.GetSymbolInfo(name).Symbol;
                if (symbol is null || FolderOf(symbol) is not string to || to == from)
                    continue;
                string named = NameOf(symbol);
                // Roslyn counts lines from zero, hence the + 1.
                if (seen.Add((to, named)))
                    uses.Add(new Use(from, to, tree.FilePath, name.GetLocation().GetLineSpan().StartLinePosition.Line + 1, named));
            }
        });
    }

    /// <summary>
    /// Reports a member or a nested type under its outermost type, so a call to Log.AddListener
    /// counts as a use of Log. The exceptions in the architecture table are matched against these
    /// names.
    /// </summary>
    private static string NameOf(ISymbol symbol)
    {
        INamedTypeSymbol? type = symbol as INamedTypeSymbol ?? symbol.ContainingType;
        while (type?.ContainingType is not null)
            type = type.ContainingType;
        return type?.Name ?? symbol.Name;
    }

    /// <summary>src/Sundra.Engine/core/Log.cs is engine/core; src/Sundra/Program.cs is game.</summary>
    public static string FolderOfFile(string relativePath)
    {
        string[] parts = relativePath.Split('/');
        string side = parts[1] == "Sundra.Engine" ? "engine" : "game";
        // Four parts or more means a subfolder, and only its first level counts. The folder keeps
        // its case here while FolderOf lowers it, so the two match only for folders in lower case.
        return parts.Length > 3 ? $"{side}/{parts[2]}" : side;
    }

    // Our own namespaces follow the folders: Sundra.Engine.Core is engine/core, Sundra.Rules game/rules.
    private static string? FolderOf(ISymbol symbol)
    {
        // A namespace must be left out because its container is its parent: Core in a using of
        // Sundra.Engine.Core would otherwise count as a use of engine. The other kinds belong to
        // the code around them, not to a folder.
        if (symbol is INamespaceSymbol or ITypeParameterSymbol or ILocalSymbol or IParameterSymbol or IRangeVariableSymbol or ILabelSymbol)
            return null;
        string? space = symbol.ContainingNamespace?.ToDisplayString();
        // The dot in the prefix keeps out a namespace that merely begins with the same letters;
        // library types end here too.
        if (space is null || !(space == "Sundra" || space.StartsWith("Sundra.", StringComparison.Ordinal)))
            return null;
        string[] parts = space.Split('.');
        if (parts.Length >= 2 && parts[1] == "Engine")
            return parts.Length >= 3 ? $"engine/{parts[2].ToLowerInvariant()}" : "engine";
        return parts.Length >= 2 ? $"game/{parts[1].ToLowerInvariant()}" : "game";
    }
}
