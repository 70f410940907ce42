/*
 * Encodes an ERC-20 call that moves tokens from the caller's own balance to a recipient.
 */
using System.Numerics;
using Nethereum.ABI.FunctionEncoding.Attributes;
using Nethereum.Contracts;

namespace Contracts;

/// <summary>The <c>transfer(address,uint256)</c> call.</summary>
public partial class TransferFunction : TransferFunctionBase
{
}

/// <summary>Descriptor and parameters of <c>transfer</c>.</summary>
[Function("transfer", "bool")]
public class TransferFunctionBase : FunctionMessage
{
    [Parameter("address", "recipient", 1)]
    public virtual string Recipient { get; set; } = string.Empty;

    /// <summary>
    /// In smallest units: 2.5 tokens at 18 decimals is 25 followed by 17 zeros.
    /// </summary>
    [Parameter("uint256", "amount", 2)]
    public virtual BigInteger Amount { get; set; }
}
