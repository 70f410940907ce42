/*
 * Holds the metadata URI returned for a token id.
 */
using Nethereum.ABI.FunctionEncoding.Attributes;

namespace Contracts.Items;

/// <summary>What <c>uri(uint256)</c> answers.</summary>
public partial class UriOutputDTO : UriOutputDTOBase
{
}

/// <summary>Decoded result of <c>uri(uint256)</c>.</summary>
[FunctionOutput]
public class UriOutputDTOBase : IFunctionOutputDTO
{
    /// <summary>
    /// ERC-1155 clients replace an {id} placeholder in this text themselves.
    /// </summary>
    [Parameter("string", "", 1)]
    public virtual string ReturnValue1 { get; set; } = string.Empty;
}
