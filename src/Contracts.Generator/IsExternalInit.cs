namespace System.Runtime.CompilerServices;

/// <summary>Lets the generator (netstandard2.0) declare records; the compiler looks the type up by name.</summary>
internal static class IsExternalInit
{
}
