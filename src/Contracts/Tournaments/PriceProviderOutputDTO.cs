/*
 * Holds the address the contract reports as its price provider.
 */
using Nethereum.ABI.FunctionEncoding.Attributes;

namespace Contracts;

/// <summary>What <c>priceProvider()</c> answers.</summary>
public partial class PriceProviderOutputDTO : PriceProviderOutputDTOBase
{
}

/// <summary>Decoded result of <c>priceProvider()</c>.</summary>
[FunctionOutput]
public class PriceProviderOutputDTOBase : IFunctionOutputDTO
{
    /// <summary>
    /// Text form of a 20-byte address, left-padded to 32 bytes on the wire.
    /// </summary>
    [Parameter("address", "", 1)]
    public virtual string ReturnValue1 { get; set; } = string.Empty;
}
