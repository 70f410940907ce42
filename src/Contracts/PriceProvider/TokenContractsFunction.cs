/*
 * Looks up one address by a uint8 argument.
 */
using Nethereum.ABI.FunctionEncoding.Attributes;
using Nethereum.Contracts;

namespace Contracts.PriceProvider;

/// <summary>The <c>tokenContracts(uint8)</c> call.</summary>
public partial class TokenContractsFunction : TokenContractsFunctionBase
{
}

/// <summary>Descriptor and parameters of <c>tokenContracts</c>.</summary>
[Function("tokenContracts", "address")]
public class TokenContractsFunctionBase : FunctionMessage
{
    /// <summary>
    /// The lookup key, sent with the call; the address comes back in TokenContractsOutputDTO.
    /// </summary>
    [Parameter("uint8", "", 1)]
    public virtual byte ReturnValue1 { get; set; }
}
