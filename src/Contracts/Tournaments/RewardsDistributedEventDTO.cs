/*
 * Receives one decoded RewardsDistributed log, which names a single user and a single operation.
 */
using System.Numerics;
using Nethereum.ABI.FunctionEncoding.Attributes;

namespace Contracts;

/// <summary>The <c>RewardsDistributed(address,string,uint256,uint256)</c> event.</summary>
public partial class RewardsDistributedEventDTO : RewardsDistributedEventDTOBase
{
}

/// <summary>Descriptor and fields of the <c>RewardsDistributed</c> event.</summary>
[Event("RewardsDistributed")]
public class RewardsDistributedEventDTOBase : IEventDTO
{
    /// <summary>
    /// The only indexed field, so logs can be filtered by user; the operation id sits in the data
    /// section and can be compared only after decoding.
    /// </summary>
    [Parameter("address", "user", 1, true)]
    public virtual string User { get; set; } = string.Empty;

    [Parameter("string", "operationId", 2, false)]
    public virtual string OperationId { get; set; } = string.Empty;

    [Parameter("uint256", "dvxAmount", 3, false)]
    public virtual BigInteger DvxAmount { get; set; }

    [Parameter("uint256", "additionalAmount", 4, false)]
    public virtual BigInteger AdditionalAmount { get; set; }
}
