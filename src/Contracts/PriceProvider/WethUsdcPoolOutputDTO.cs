/*
 * Receives the pool address decoded from the reply to WethUsdcPoolFunction.
 */
using Nethereum.ABI.FunctionEncoding.Attributes;

namespace Contracts.PriceProvider;

/// <summary>What <c>wethUsdcPool()</c> answers.</summary>
public partial class WethUsdcPoolOutputDTO : WethUsdcPoolOutputDTOBase
{
}

/// <summary>Decoded result of <c>wethUsdcPool()</c>.</summary>
[FunctionOutput]
public class WethUsdcPoolOutputDTOBase : IFunctionOutputDTO
{
    /// <summary>
    /// Order 1 ties it to the first word of the returned data.
    /// </summary>
    [Parameter("address", "", 1)]
    public virtual string ReturnValue1 { get; set; } = string.Empty;
}
