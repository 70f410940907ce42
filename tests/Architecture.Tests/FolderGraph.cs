using System.Collections.Immutable;
using System.Reflection.PortableExecutable;
using System.Xml.Linq;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.CSharp.Syntax;

namespace Architecture.Tests;

/// <summary>
/// Which top-level folder of one project uses which, read by binding the project's sources as the compiler does:
/// a name resolved through a using, through the namespace it shares, through a full name or an alias, a target-typed
/// <c>new()</c>, an extension method or an attribute each count, wherever the symbol it resolves to is declared.
/// Files directly in the project folder belong to the folder ".".
/// </summary>
internal sealed class FolderGraph
{
    /// <summary>The usings every project of the SDK gets (ImplicitUsings); a project's own &lt;Using&gt; items come on top.</summary>
    /// <summary>CS8795: a partial method with no implementing part, which a source generator (regular expressions) writes.</summary>
    private const string GeneratedPartMissing = "CS8795";

    private static readonly string[] ImplicitUsings =
        ["System", "System.Collections.Generic", "System.IO", "System.Linq", "System.Net.Http", "System.Threading", "System.Threading.Tasks"];

    private FolderGraph(IReadOnlyList<string> folders, IReadOnlyList<FolderReference> references, IReadOnlyList<FolderReference> watchedUses, IReadOnlyList<string> splitTypes, IReadOnlyList<string> errors)
    {
        Folders = folders;
        References = references;
        WatchedUses = watchedUses;
        SplitTypes = splitTypes;
        Errors = errors;
    }

    /// <summary>The top-level folders that hold sources, in ordinal order.</summary>
    public IReadOnlyList<string> Folders { get; }

    /// <summary>One example of each pair of folders where the first uses the second (the first place found in file order).</summary>
    public IReadOnlyList<FolderReference> References { get; }

    /// <summary>
    /// Every use of a member of a watched type declared outside the sources (see <see cref="FromSources"/>); the
    /// reference's <see cref="FolderReference.To"/> is the watched type's full name.
    /// </summary>
    public IReadOnlyList<FolderReference> WatchedUses { get; }

    /// <summary>Types whose partial declarations lie in more than one top-level folder, with those folders.</summary>
    public IReadOnlyList<string> SplitTypes { get; }

    /// <summary>
    /// The compiler's errors on the sources, less a partial method a source generator completes (the scan runs no
    /// generators): with any, the graph may miss references.
    /// </summary>
    public IReadOnlyList<string> Errors { get; }

    /// <summary>The example of <paramref name="from"/> using <paramref name="to"/>, or null when it does not.</summary>
    public FolderReference? Find(string from, string to) => References.FirstOrDefault(r => r.From == from && r.To == to);

    /// <summary>
    /// Binds every .cs file under <paramref name="projectFolder"/> (build output left out) against the assemblies this
    /// process may load (the framework and every dependency of the tests), less <paramref name="builtFrom"/>, the
    /// assembly these very sources build, whose types would otherwise be there twice. Each use of a member of a type
    /// named in <paramref name="watchedTypes"/> (full names, declared in a referenced assembly) is kept as well.
    /// </summary>
    public static FolderGraph FromSources(string projectFolder, string builtFrom, IReadOnlySet<string>? watchedTypes = null)
    {
        var root = Path.GetFullPath(projectFolder);
        var parse = new CSharpParseOptions(LanguageVersion.Latest);
        var files = Directory.EnumerateFiles(root, "*.cs", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(root, f).Replace('\\', '/'))
            .Where(f => !f.Split('/').Any(part => part is "bin" or "obj"))
            .Order(StringComparer.Ordinal)
            .ToList();
        var trees = files.Select(f => CSharpSyntaxTree.ParseText(File.ReadAllText(Path.Combine(root, f)), parse, path: f)).ToList();
        var usings = CSharpSyntaxTree.ParseText(GlobalUsings(root), parse, path: "(global usings)");
        var compilation = CSharpCompilation.Create(
            "FolderScan",
            [.. trees, usings],
            MetadataReferences(builtFrom),
            new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary, nullableContextOptions: NullableContextOptions.Enable, allowUnsafe: true));

        var errors = compilation.GetDiagnostics()
            .Where(d => d.Severity == DiagnosticSeverity.Error && d.Id != GeneratedPartMissing)
            .Select(d => d.ToString())
            .ToList();
        var found = new Dictionary<(string, string), FolderReference>();
        var watched = new List<FolderReference>();
        foreach (var tree in trees)
        {
            var from = TopFolder(tree.FilePath);
            var model = compilation.GetSemanticModel(tree);
            foreach (var node in tree.GetRoot().DescendantNodes())
            {
                if (node is not (SimpleNameSyntax or ImplicitObjectCreationExpressionSyntax))
                {
                    continue;
                }

                var info = model.GetSymbolInfo(node);
                var symbol = Declared(info.Symbol ?? info.CandidateSymbols.FirstOrDefault());
                if (symbol is { ContainingType: { } owner } && !owner.Locations.Any(l => l.IsInSource)
                    && watchedTypes?.Contains(owner.OriginalDefinition.ToDisplayString()) == true)
                {
                    var line = node.GetLocation().GetLineSpan().StartLinePosition.Line + 1;
                    watched.Add(new FolderReference(from, owner.OriginalDefinition.ToDisplayString(), tree.FilePath, line, symbol.ToDisplayString()));
                }

                foreach (var file in DeclaringFiles(symbol))
                {
                    var to = TopFolder(file);
                    if (to != from && !found.ContainsKey((from, to)))
                    {
                        var line = node.GetLocation().GetLineSpan().StartLinePosition.Line + 1;
                        found[(from, to)] = new FolderReference(from, to, tree.FilePath, line, symbol!.ToDisplayString());
                    }
                }
            }
        }

        var split = trees
            .SelectMany(t => t.GetRoot().DescendantNodes().OfType<BaseTypeDeclarationSyntax>().Select(d => compilation.GetSemanticModel(t).GetDeclaredSymbol(d)))
            .OfType<INamedTypeSymbol>()
            .Distinct<INamedTypeSymbol>(SymbolEqualityComparer.Default)
            .Select(type => (Type: type.ToDisplayString(), Folders: DeclaringFiles(type).Select(TopFolder).Distinct(StringComparer.Ordinal).Order(StringComparer.Ordinal).ToList()))
            .Where(t => t.Folders.Count > 1)
            .Select(t => $"{t.Type} in {string.Join(", ", t.Folders)}")
            .Order(StringComparer.Ordinal)
            .ToList();
        var folders = files.Select(TopFolder).Distinct(StringComparer.Ordinal).Order(StringComparer.Ordinal).ToList();
        return new FolderGraph(folders, [.. found.Values.OrderBy(r => r.From, StringComparer.Ordinal).ThenBy(r => r.To, StringComparer.Ordinal)], watched, split, errors);
    }

    /// <summary>The top-level folder of a path relative to the project folder.</summary>
    public static string TopFolder(string relativePath)
    {
        var slash = relativePath.IndexOf('/', StringComparison.Ordinal);
        return slash < 0 ? "." : relativePath[..slash];
    }

    /// <summary>The declaration a use resolves to: an alias's target, an extension method as declared, a generic's definition.</summary>
    private static ISymbol? Declared(ISymbol? symbol) => (symbol switch
    {
        IAliasSymbol alias => alias.Target,
        IMethodSymbol { ReducedFrom: { } extension } => extension,
        _ => symbol,
    })?.OriginalDefinition;

    /// <summary>The files of this compilation that declare <paramref name="symbol"/>.</summary>
    private static IEnumerable<string> DeclaringFiles(ISymbol? symbol)
    {
        if (symbol is null or INamespaceSymbol or ILocalSymbol or IParameterSymbol or ITypeParameterSymbol or IRangeVariableSymbol or ILabelSymbol or IDiscardSymbol)
        {
            return [];
        }

        var declared = symbol.DeclaringSyntaxReferences;
        if (declared.IsEmpty && symbol is not INamedTypeSymbol && symbol.ContainingType is { } owner)
        {
            // Made by the compiler (a default constructor, a record's members): it belongs to its type.
            declared = owner.OriginalDefinition.DeclaringSyntaxReferences;
        }

        return declared.Select(r => r.SyntaxTree.FilePath).Where(p => p.Length > 0 && p[0] != '(').Distinct(StringComparer.Ordinal);
    }

    private static string GlobalUsings(string projectFolder)
    {
        var lines = ImplicitUsings.Select(u => $"global using global::{u};").ToList();
        foreach (var project in Directory.EnumerateFiles(projectFolder, "*.csproj"))
        {
            foreach (var item in XDocument.Load(project).Descendants().Where(e => e.Name.LocalName == "Using"))
            {
                var name = (string?)item.Attribute("Include");
                var alias = (string?)item.Attribute("Alias");
                if (!string.IsNullOrEmpty(name))
                {
                    lines.Add(string.IsNullOrEmpty(alias) ? $"global using global::{name};" : $"global using {alias} = global::{name};");
                }
            }
        }

        return string.Join('\n', lines);
    }

    /// <summary>The managed assemblies this process may load, less <paramref name="left"/>.</summary>
    private static ImmutableArray<MetadataReference> MetadataReferences(string left) =>
    [
        .. ((string?)AppContext.GetData("TRUSTED_PLATFORM_ASSEMBLIES") ?? string.Empty)
            .Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Where(f => !string.Equals(Path.GetFileNameWithoutExtension(f), left, StringComparison.OrdinalIgnoreCase) && File.Exists(f) && IsManaged(f))
            .Select(f => (MetadataReference)MetadataReference.CreateFromFile(f)),
    ];

    private static bool IsManaged(string file)
    {
        using var stream = File.OpenRead(file);
        using var pe = new PEReader(stream);
        return pe.HasMetadata;
    }
}
