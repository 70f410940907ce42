using System.Numerics;
using Nethereum.ABI.FunctionEncoding.Attributes;

namespace Contracts.PowerUpActivator;

/// <summary>An item the activator holds for its owner until the unlock time (seconds since 1970).</summary>
public partial class LockedItem : LockedItemBase
{
}

/// <summary>Fields of the <c>LockedItem</c> struct, in order.</summary>
public class LockedItemBase
{
    [Parameter("uint8", "item", 1)]
    public virtual byte Item { get; set; }

    [Parameter("uint256", "unlockTime", 2)]
    public virtual BigInteger UnlockTime { get; set; }
}
