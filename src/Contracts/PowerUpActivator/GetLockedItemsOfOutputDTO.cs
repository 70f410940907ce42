/*
 * Holds the locked items returned for one account.
 */
using Nethereum.ABI.FunctionEncoding.Attributes;

namespace Contracts.PowerUpActivator;

/// <summary>What <c>getLockedItemsOf(address)</c> answers.</summary>
public partial class GetLockedItemsOfOutputDTO : GetLockedItemsOfOutputDTOBase
{
}

/// <summary>Decoded result of <c>getLockedItemsOf(address)</c>.</summary>
[FunctionOutput]
public class GetLockedItemsOfOutputDTOBase : IFunctionOutputDTO
{
    /// <summary>
    /// Tuple entries decode through LockedItem's own parameter positions, so reordering those would
    /// break this list too.
    /// </summary>
    [Parameter("tuple[]", "", 1)]
    public virtual List<LockedItem> ReturnValue1 { get; set; } = [];
}
