/*
 * Receives the address decoded from the reply to TokenContractsFunction.
 */
using Nethereum.ABI.FunctionEncoding.Attributes;

namespace Contracts.PriceProvider;

/// <summary>What <c>tokenContracts(uint8)</c> answers.</summary>
public partial class TokenContractsOutputDTO : TokenContractsOutputDTOBase
{
}

/// <summary>Decoded result of <c>tokenContracts(uint8)</c>.</summary>
[FunctionOutput]
public class TokenContractsOutputDTOBase : IFunctionOutputDTO
{
    /// <summary>
    /// A string because Nethereum presents addresses as hex text, not as numbers.
    /// </summary>
    [Parameter("address", "", 1)]
    public virtual string ReturnValue1 { get; set; } = string.Empty;
}
