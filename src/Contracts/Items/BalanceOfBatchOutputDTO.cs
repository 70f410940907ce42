/*
 * Holds the list of balances that answers a batch balance query.
 */
using System.Numerics;
using Nethereum.ABI.FunctionEncoding.Attributes;

namespace Contracts.Items;

/// <summary>What <c>balanceOfBatch(address[],uint256[])</c> answers.</summary>
public partial class BalanceOfBatchOutputDTO : BalanceOfBatchOutputDTOBase
{
}

/// <summary>Decoded result of <c>balanceOfBatch(address[],uint256[])</c>.</summary>
[FunctionOutput]
public class BalanceOfBatchOutputDTOBase : IFunctionOutputDTO
{
    /// <summary>
    /// Balances come in the order of the request, so entry 0 belongs to the first account and id
    /// pair.
    /// </summary>
    [Parameter("uint256[]", "", 1)]
    public virtual List<BigInteger> ReturnValue1 { get; set; } = [];
}
