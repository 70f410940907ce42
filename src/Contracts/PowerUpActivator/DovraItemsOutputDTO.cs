/*
 * Holds the contract address that dovraItems returns.
 */
using Nethereum.ABI.FunctionEncoding.Attributes;

namespace Contracts.PowerUpActivator;

/// <summary>What <c>dovraItems()</c> answers.</summary>
public partial class DovraItemsOutputDTO : DovraItemsOutputDTOBase
{
}

/// <summary>Decoded result of <c>dovraItems()</c>.</summary>
[FunctionOutput]
public class DovraItemsOutputDTOBase : IFunctionOutputDTO
{
    /// <summary>
    /// Addresses are hex text here, so compare them without regard to letter case, since checksums
    /// vary it.
    /// </summary>
    [Parameter("address", "", 1)]
    public virtual string ReturnValue1 { get; set; } = string.Empty;
}
