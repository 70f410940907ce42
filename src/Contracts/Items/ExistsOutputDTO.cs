/*
 * Holds the yes or no that an exists query returns.
 */
using Nethereum.ABI.FunctionEncoding.Attributes;

namespace Contracts.Items;

/// <summary>What <c>exists(uint256)</c> answers.</summary>
public partial class ExistsOutputDTO : ExistsOutputDTOBase
{
}

/// <summary>Decoded result of <c>exists(uint256)</c>.</summary>
[FunctionOutput]
public class ExistsOutputDTOBase : IFunctionOutputDTO
{
    /// <summary>
    /// Reads false before decoding, the same as a negative answer.
    /// </summary>
    [Parameter("bool", "", 1)]
    public virtual bool ReturnValue1 { get; set; }
}
