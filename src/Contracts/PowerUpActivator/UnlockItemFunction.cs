/*
 * Encodes a one-argument contract call whose descriptor declares no return value.
 */
using System.Numerics;
using Nethereum.ABI.FunctionEncoding.Attributes;
using Nethereum.Contracts;

namespace Contracts.PowerUpActivator;

/// <summary>The <c>unlockItem(uint256)</c> call.</summary>
public partial class UnlockItemFunction : UnlockItemFunctionBase
{
}

/// <summary>Descriptor and parameters of <c>unlockItem</c>.</summary>
[Function("unlockItem")]
public class UnlockItemFunctionBase : FunctionMessage
{
    /// <summary>
    /// The valid range is 0 to 2^256 - 1, although BigInteger itself also admits negatives.
    /// </summary>
    [Parameter("uint256", "itemIndex", 1)]
    public virtual BigInteger ItemIndex { get; set; }
}
