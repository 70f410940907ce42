/*
 * Carries an ERC-1155 transfer of some amount of one token id between two addresses.
 */
using System.Numerics;
using Nethereum.ABI.FunctionEncoding.Attributes;
using Nethereum.Contracts;

namespace Contracts.Items;

/// <summary>The <c>safeTransferFrom(address,address,uint256,uint256,bytes)</c> call.</summary>
public partial class SafeTransferFromFunction : SafeTransferFromFunctionBase
{
}

/// <summary>Descriptor and parameters of <c>safeTransferFrom</c>.</summary>
[Function("safeTransferFrom")]
public class SafeTransferFromFunctionBase : FunctionMessage
{
    /// <summary>
    /// The holder whose balance falls; the sender may instead be an approved operator.
    /// </summary>
    [Parameter("address", "from", 1)]
    public virtual string From { get; set; } = string.Empty;

    [Parameter("address", "to", 2)]
    public virtual string To { get; set; } = string.Empty;

    [Parameter("uint256", "id", 3)]
    public virtual BigInteger Id { get; set; }

    /// <summary>
    /// Counts tokens; ether sent along would go in the inherited AmountToSend.
    /// </summary>
    [Parameter("uint256", "amount", 4)]
    public virtual BigInteger Amount { get; set; }

    /// <summary>
    /// Extra bytes handed on to a receiving contract's hook.
    /// </summary>
    [Parameter("bytes", "data", 5)]
    public virtual byte[] Data { get; set; } = [];
}
