namespace Contracts.Generator;

/// <summary>
/// One field of a message: its ABI descriptor (type, name, position from 1, indexed) and its C# property, whose
/// <paramref name="Initializer"/> ("string.Empty", "[]", "new()") is empty for a value type. An unnamed parameter
/// has an empty <paramref name="AbiName"/>.
/// </summary>
internal sealed record MessageField(string AbiType, string AbiName, int Order, bool Indexed, string Property, string Type, string Initializer);
