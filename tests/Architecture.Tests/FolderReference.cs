namespace Architecture.Tests;

/// <summary>One place where code in the folder <paramref name="From"/> uses a symbol declared in <paramref name="To"/>.</summary>
/// <param name="From">The top-level folder of the using file.</param>
/// <param name="To">The top-level folder that declares the symbol.</param>
/// <param name="File">The using file, relative to the project folder.</param>
/// <param name="Line">Its line, from 1.</param>
/// <param name="Symbol">The symbol used, as the compiler names it.</param>
internal sealed record FolderReference(string From, string To, string File, int Line, string Symbol)
{
    public override string ToString() => $"{From} -> {To}: {File}:{Line} uses {Symbol}";
}
