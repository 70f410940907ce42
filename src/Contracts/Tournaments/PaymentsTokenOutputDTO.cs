/*
 * Holds the token address that the contract reports for payments.
 */
using Nethereum.ABI.FunctionEncoding.Attributes;

namespace Contracts;

/// <summary>What <c>paymentsToken()</c> answers.</summary>
public partial class PaymentsTokenOutputDTO : PaymentsTokenOutputDTOBase
{
}

/// <summary>Decoded result of <c>paymentsToken()</c>.</summary>
[FunctionOutput]
public class PaymentsTokenOutputDTOBase : IFunctionOutputDTO
{
    /// <summary>
    /// Unnamed in the ABI, so the value is matched by position 1.
    /// </summary>
    [Parameter("address", "", 1)]
    public virtual string ReturnValue1 { get; set; } = string.Empty;
}
