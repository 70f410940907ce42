/*
 * Encodes an ERC-20 call that moves tokens between two addresses by drawing on an allowance
 * granted to the caller.
 */
using System.Numerics;
using Nethereum.ABI.FunctionEncoding.Attributes;
using Nethereum.Contracts;

namespace Contracts;

/// <summary>The <c>transferFrom(address,address,uint256)</c> call.</summary>
public partial class TransferFromFunction : TransferFromFunctionBase
{
}

/// <summary>Descriptor and parameters of <c>transferFrom</c>.</summary>
[Function("transferFrom", "bool")]
public class TransferFromFunctionBase : FunctionMessage
{
    /// <summary>
    /// The address debited, which need not be the account sending the transaction; that one is set
    /// on the FunctionMessage base.
    /// </summary>
    [Parameter("address", "sender", 1)]
    public virtual string Sender { get; set; } = string.Empty;

    [Parameter("address", "recipient", 2)]
    public virtual string Recipient { get; set; } = string.Empty;

    [Parameter("uint256", "amount", 3)]
    public virtual BigInteger Amount { get; set; }
}
