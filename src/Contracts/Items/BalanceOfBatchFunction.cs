/*
 * Asks for several balances in one call by pairing two lists by index.
 */
using System.Numerics;
using Nethereum.ABI.FunctionEncoding.Attributes;
using Nethereum.Contracts;

namespace Contracts.Items;

/// <summary>The <c>balanceOfBatch(address[],uint256[])</c> call.</summary>
public partial class BalanceOfBatchFunction : BalanceOfBatchFunctionBase
{
}

/// <summary>Descriptor and parameters of <c>balanceOfBatch</c>.</summary>
[Function("balanceOfBatch", "uint256[]")]
public class BalanceOfBatchFunctionBase : FunctionMessage
{
    /// <summary>
    /// Entry i here goes with entry i of Ids, so both need the same length: two accounts with two
    /// ids give two balances.
    /// </summary>
    [Parameter("address[]", "accounts", 1)]
    public virtual List<string> Accounts { get; set; } = [];

    [Parameter("uint256[]", "ids", 2)]
    public virtual List<BigInteger> Ids { get; set; } = [];
}
