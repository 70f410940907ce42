/*
 * Encodes one call that passes three token addresses together.
 */
using Nethereum.ABI.FunctionEncoding.Attributes;
using Nethereum.Contracts;

namespace Contracts;

/// <summary>The <c>setTokens(address,address,address)</c> call.</summary>
public partial class SetTokensFunction : SetTokensFunctionBase
{
}

/// <summary>Descriptor and parameters of <c>setTokens</c>.</summary>
[Function("setTokens")]
public class SetTokensFunctionBase : FunctionMessage
{
    /// <summary>
    /// All three parameters share a type, so the order numbers alone decide which address lands
    /// where; swapping two keeps the selector and gives no encoding error.
    /// </summary>
    [Parameter("address", "_paymentsToken", 1)]
    public virtual string PaymentsToken { get; set; } = string.Empty;

    [Parameter("address", "_sDVXToken", 2)]
    public virtual string SDVXToken { get; set; } = string.Empty;

    [Parameter("address", "_additionalPaymentsToken", 3)]
    public virtual string AdditionalPaymentsToken { get; set; } = string.Empty;
}
