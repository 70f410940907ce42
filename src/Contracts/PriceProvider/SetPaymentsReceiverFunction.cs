/*
 * Encodes a contract call that passes one address and declares no return value.
 */
using Nethereum.ABI.FunctionEncoding.Attributes;
using Nethereum.Contracts;

namespace Contracts.PriceProvider;

/// <summary>The <c>setPaymentsReceiver(address)</c> call.</summary>
public partial class SetPaymentsReceiverFunction : SetPaymentsReceiverFunctionBase
{
}

/// <summary>Descriptor and parameters of <c>setPaymentsReceiver</c>.</summary>
[Function("setPaymentsReceiver")]
public class SetPaymentsReceiverFunctionBase : FunctionMessage
{
    /// <summary>
    /// The leading underscore belongs to the ABI parameter name, which plays no part in the
    /// selector.
    /// </summary>
    [Parameter("address", "_paymentsReceiver", 1)]
    public virtual string PaymentsReceiver { get; set; } = string.Empty;
}
