/*
 * Looks up one locked item by an address and a number, with the answer decoded into
 * LockedItemsByOwnerOutputDTO.
 */
using System.Numerics;
using Nethereum.ABI.FunctionEncoding.Attributes;
using Nethereum.Contracts;

namespace Contracts.PowerUpActivator;

/// <summary>The <c>lockedItemsByOwner(address,uint256)</c> call.</summary>
public partial class LockedItemsByOwnerFunction : LockedItemsByOwnerFunctionBase
{
}

/// <summary>Descriptor and parameters of <c>lockedItemsByOwner</c>.</summary>
[Function("lockedItemsByOwner", typeof(LockedItemsByOwnerOutputDTO))]
public class LockedItemsByOwnerFunctionBase : FunctionMessage
{
    /// <summary>
    /// This and the next property are inputs despite their names, encoded in position order.
    /// </summary>
    [Parameter("address", "", 1)]
    public virtual string ReturnValue1 { get; set; } = string.Empty;

    [Parameter("uint256", "", 2)]
    public virtual BigInteger ReturnValue2 { get; set; }
}
