/*
 * Receives the text decoded from the reply to SymbolFunction.
 */
using Nethereum.ABI.FunctionEncoding.Attributes;

namespace Contracts;

/// <summary>What <c>symbol()</c> answers.</summary>
public partial class SymbolOutputDTO : SymbolOutputDTOBase
{
}

/// <summary>Decoded result of <c>symbol()</c>.</summary>
[FunctionOutput]
public class SymbolOutputDTOBase : IFunctionOutputDTO
{
    /// <summary>
    /// Declared as string, so a token answering with bytes32 does not fit this layout.
    /// </summary>
    [Parameter("string", "", 1)]
    public virtual string ReturnValue1 { get; set; } = string.Empty;
}
