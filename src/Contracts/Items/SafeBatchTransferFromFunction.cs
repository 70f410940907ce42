/*
 * Carries an ERC-1155 transfer of several token ids between two addresses in one transaction.
 */
using System.Numerics;
using Nethereum.ABI.FunctionEncoding.Attributes;
using Nethereum.Contracts;

namespace Contracts.Items;

/// <summary>The <c>safeBatchTransferFrom(address,address,uint256[],uint256[],bytes)</c> call.</summary>
public partial class SafeBatchTransferFromFunction : SafeBatchTransferFromFunctionBase
{
}

/// <summary>Descriptor and parameters of <c>safeBatchTransferFrom</c>.</summary>
[Function("safeBatchTransferFrom")]
public class SafeBatchTransferFromFunctionBase : FunctionMessage
{
    [Parameter("address", "from", 1)]
    public virtual string From { get; set; } = string.Empty;

    [Parameter("address", "to", 2)]
    public virtual string To { get; set; } = string.Empty;

    /// <summary>
    /// Pairs with Amounts by index, so the lengths must match: ids 7 and 9 with amounts 1 and 3
    /// move one of 7 and three of 9.
    /// </summary>
    [Parameter("uint256[]", "ids", 3)]
    public virtual List<BigInteger> Ids { get; set; } = [];

    [Parameter("uint256[]", "amounts", 4)]
    public virtual List<BigInteger> Amounts { get; set; } = [];

    /// <summary>
    /// Extra bytes handed on to a receiving contract's hook.
    /// </summary>
    [Parameter("bytes", "data", 5)]
    public virtual byte[] Data { get; set; } = [];
}
