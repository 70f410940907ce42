/*
 * Receives the text decoded from the reply to NameFunction.
 */
using Nethereum.ABI.FunctionEncoding.Attributes;

namespace Contracts;

/// <summary>What <c>name()</c> answers.</summary>
public partial class NameOutputDTO : NameOutputDTOBase
{
}

/// <summary>Decoded result of <c>name()</c>.</summary>
[FunctionOutput]
public class NameOutputDTOBase : IFunctionOutputDTO
{
    /// <summary>
    /// A dynamic ABI type, returned as an offset, a length and the UTF-8 bytes.
    /// </summary>
    [Parameter("string", "", 1)]
    public virtual string ReturnValue1 { get; set; } = string.Empty;
}
