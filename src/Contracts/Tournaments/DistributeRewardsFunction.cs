/*
 * Carries a batch of rewards as four arrays, which Nethereum encodes in the order numbers given by
 * the attributes.
 */
using System.Numerics;
using Nethereum.ABI.FunctionEncoding.Attributes;
using Nethereum.Contracts;

namespace Contracts;

/// <summary>The <c>distributeRewards(address[],uint256[],uint256[],string[])</c> call.</summary>
public partial class DistributeRewardsFunction : DistributeRewardsFunctionBase
{
}

/// <summary>Descriptor and parameters of <c>distributeRewards</c>.</summary>
[Function("distributeRewards")]
public class DistributeRewardsFunctionBase : FunctionMessage
{
    /// <summary>
    /// Starts empty, not null, so a list left unset encodes as a zero-length array.
    /// </summary>
    [Parameter("address[]", "users", 1)]
    public virtual List<string> Users { get; set; } = [];

    [Parameter("uint256[]", "dvxAmount", 2)]
    public virtual List<BigInteger> DvxAmount { get; set; } = [];

    /// <summary>
    /// Has the same type as dvxAmount, so swapping their order numbers would leave the selector
    /// unchanged.
    /// </summary>
    [Parameter("uint256[]", "additionalAmount", 3)]
    public virtual List<BigInteger> AdditionalAmount { get; set; } = [];

    [Parameter("string[]", "operationIds", 4)]
    public virtual List<string> OperationIds { get; set; } = [];
}
