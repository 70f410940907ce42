/*
 * Holds the bytes32 role identifier that MINTER returns.
 */
using Nethereum.ABI.FunctionEncoding.Attributes;

namespace Contracts.Items;

/// <summary>What <c>MINTER()</c> answers.</summary>
public partial class MinterOutputDTO : MinterOutputDTOBase
{
}

/// <summary>Decoded result of <c>MINTER()</c>.</summary>
[FunctionOutput]
public class MinterOutputDTOBase : IFunctionOutputDTO
{
    /// <summary>
    /// Compare contents, not references: C# array equality ignores the bytes.
    /// </summary>
    [Parameter("bytes32", "", 1)]
    public virtual byte[] ReturnValue1 { get; set; } = [];
}
