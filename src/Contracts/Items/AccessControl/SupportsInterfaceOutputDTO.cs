/*
 * Holds the yes or no that an ERC-165 interface query returns.
 */
using Nethereum.ABI.FunctionEncoding.Attributes;

namespace Contracts.Items;

/// <summary>What <c>supportsInterface(bytes4)</c> answers.</summary>
public partial class SupportsInterfaceOutputDTO : SupportsInterfaceOutputDTOBase
{
}

/// <summary>Decoded result of <c>supportsInterface(bytes4)</c>.</summary>
[FunctionOutput]
public class SupportsInterfaceOutputDTOBase : IFunctionOutputDTO
{
    /// <summary>
    /// Starts false, so an undecoded message looks like a negative answer.
    /// </summary>
    [Parameter("bool", "", 1)]
    public virtual bool ReturnValue1 { get; set; }
}
