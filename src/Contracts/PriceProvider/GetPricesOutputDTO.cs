/*
 * Wraps the struct returned by GetPricesFunction.
 */
using Nethereum.ABI.FunctionEncoding.Attributes;

namespace Contracts.PriceProvider;

/// <summary>What <c>getPrices(uint256)</c> answers.</summary>
public partial class GetPricesOutputDTO : GetPricesOutputDTOBase
{
}

/// <summary>Decoded result of <c>getPrices(uint256)</c>.</summary>
[FunctionOutput]
public class GetPricesOutputDTOBase : IFunctionOutputDTO
{
    /// <summary>
    /// The tuple's fields are decoded through the Parameter attributes on Prices, whose order must
    /// match the contract's struct.
    /// </summary>
    [Parameter("tuple", "", 1)]
    public virtual Prices ReturnValue1 { get; set; } = new();
}
