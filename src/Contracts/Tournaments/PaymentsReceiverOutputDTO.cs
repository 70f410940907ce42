/*
 * Holds the address returned by the paymentsReceiver query, decoded from one 32-byte word into a
 * hex string; empty until decoding sets it.
 */
using Nethereum.ABI.FunctionEncoding.Attributes;

namespace Contracts;

/// <summary>What <c>paymentsReceiver()</c> answers.</summary>
public partial class PaymentsReceiverOutputDTO : PaymentsReceiverOutputDTOBase
{
}

/// <summary>Decoded result of <c>paymentsReceiver()</c>.</summary>
[FunctionOutput]
public class PaymentsReceiverOutputDTOBase : IFunctionOutputDTO
{
    [Parameter("address", "", 1)]
    public virtual string ReturnValue1 { get; set; } = string.Empty;
}
