/*
 * Holds one locked item as two separate values, in the order and types of LockedItem.
 */
using System.Numerics;
using Nethereum.ABI.FunctionEncoding.Attributes;

namespace Contracts.PowerUpActivator;

/// <summary>What <c>lockedItemsByOwner(address,uint256)</c> answers.</summary>
public partial class LockedItemsByOwnerOutputDTO : LockedItemsByOwnerOutputDTOBase
{
}

/// <summary>Decoded result of <c>lockedItemsByOwner(address,uint256)</c>.</summary>
[FunctionOutput]
public class LockedItemsByOwnerOutputDTOBase : IFunctionOutputDTO
{
    [Parameter("uint8", "item", 1)]
    public virtual byte Item { get; set; }

    /// <summary>
    /// Seconds since 1970, as in LockedItem; convert before comparing with a DateTime.
    /// </summary>
    [Parameter("uint256", "unlockTime", 2)]
    public virtual BigInteger UnlockTime { get; set; }
}
