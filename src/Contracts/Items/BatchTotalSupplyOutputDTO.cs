/*
 * Holds the list of supplies that answers a batch supply query.
 */
using System.Numerics;
using Nethereum.ABI.FunctionEncoding.Attributes;

namespace Contracts.Items;

/// <summary>What <c>batchTotalSupply(uint256[])</c> answers.</summary>
public partial class BatchTotalSupplyOutputDTO : BatchTotalSupplyOutputDTOBase
{
}

/// <summary>Decoded result of <c>batchTotalSupply(uint256[])</c>.</summary>
[FunctionOutput]
public class BatchTotalSupplyOutputDTOBase : IFunctionOutputDTO
{
    /// <summary>
    /// Starts as an empty list, so Count can be read before decoding without a null check.
    /// </summary>
    [Parameter("uint256[]", "", 1)]
    public virtual List<BigInteger> ReturnValue1 { get; set; } = [];
}
