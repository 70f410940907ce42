/*
 * Maps an ERC-20 approval log onto typed properties, taking both addresses from topics and the
 * amount from the data.
 */
using System.Numerics;
using Nethereum.ABI.FunctionEncoding.Attributes;

namespace Contracts;

/// <summary>The <c>Approval(address,address,uint256)</c> event.</summary>
public partial class ApprovalEventDTO : ApprovalEventDTOBase
{
}

/// <summary>Descriptor and fields of the <c>Approval</c> event.</summary>
[Event("Approval")]
public class ApprovalEventDTOBase : IEventDTO
{
    /// <summary>
    /// The true flag must agree with the contract's indexed keyword, or decoding looks in the wrong
    /// place.
    /// </summary>
    [Parameter("address", "owner", 1, true)]
    public virtual string Owner { get; set; } = string.Empty;

    [Parameter("address", "spender", 2, true)]
    public virtual string Spender { get; set; } = string.Empty;

    [Parameter("uint256", "value", 3, false)]
    public virtual BigInteger Value { get; set; }
}
