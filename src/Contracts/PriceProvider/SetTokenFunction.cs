/*
 * Encodes a contract call pairing a uint8 token number with an address, with no declared return
 * value.
 */
using Nethereum.ABI.FunctionEncoding.Attributes;
using Nethereum.Contracts;

namespace Contracts.PriceProvider;

/// <summary>The <c>setToken(uint8,address)</c> call.</summary>
public partial class SetTokenFunction : SetTokenFunctionBase
{
}

/// <summary>Descriptor and parameters of <c>setToken</c>.</summary>
[Function("setToken")]
public class SetTokenFunctionBase : FunctionMessage
{
    [Parameter("uint8", "token", 1)]
    public virtual byte Token { get; set; }

    /// <summary>
    /// Given as hex text; Nethereum packs it into a 32-byte word for the call.
    /// </summary>
    [Parameter("address", "tokenAddress", 2)]
    public virtual string TokenAddress { get; set; } = string.Empty;
}
