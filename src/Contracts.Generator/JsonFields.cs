/*
 * Turns the untyped tree of JsonReader.Parse into typed values for CompiledContract and
 * MessageTable. A caller narrows a value with Object, then reads its members by key, passing in
 * the text that names the place in an error. Faults are FormatExceptions, which
 * ContractMessagesGenerator.Read turns into build errors with the file's name.
 */
namespace Contracts.Generator;

/// <summary>Typed reads of the values <see cref="JsonReader"/> gives, failing with the place that is wrong.</summary>
internal static class JsonFields
{
    public static Dictionary<string, object?> Object(object? value, string where) =>
        value as Dictionary<string, object?> ?? throw new FormatException($"{where} must be an object");

    public static List<object?> Array(Dictionary<string, object?> owner, string key, string where) =>
        Member(owner, key, where) as List<object?> ?? throw new FormatException($"{where}: \"{key}\" must be an array");

    public static string String(Dictionary<string, object?> owner, string key, string where) =>
        Member(owner, key, where) as string ?? throw new FormatException($"{where}: \"{key}\" must be a string");

    /// <summary>
    /// A missing key gives the empty string, but a key that is present must hold a string: "proxy":
    /// null fails.
    /// </summary>
    public static string OptionalString(Dictionary<string, object?> owner, string key, string where) =>
        owner.TryGetValue(key, out var value) ? value as string ?? throw new FormatException($"{where}: \"{key}\" must be a string") : string.Empty;

    public static bool OptionalBool(Dictionary<string, object?> owner, string key, string where) =>
        owner.TryGetValue(key, out var value) && (value as bool? ?? throw new FormatException($"{where}: \"{key}\" must be true or false"));

    /// <summary>Fails when <paramref name="owner"/> has a member not in <paramref name="known"/> (a misspelt key is never ignored).</summary>
    public static void OnlyKnown(Dictionary<string, object?> owner, string where, params string[] known)
    {
        foreach (var key in owner.Keys)
        {
            // System.Array is spelt out because Array alone means the method above. Case counts,
            // so "Proxy" is unknown where "proxy" is known.
            if (System.Array.IndexOf(known, key) < 0)
            {
                throw new FormatException($"{where}: unknown member \"{key}\" (known: {string.Join(", ", known)})");
            }
        }
    }

    /// <summary>
    /// A JSON null comes back as null, so callers report it as the wrong type, not as missing.
    /// </summary>
    private static object? Member(Dictionary<string, object?> owner, string key, string where) =>
        owner.TryGetValue(key, out var value) ? value : throw new FormatException($"{where}: \"{key}\" is missing");
}
