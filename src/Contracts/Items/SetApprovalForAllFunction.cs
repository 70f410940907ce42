/*
 * Grants or revokes an operator's right over the sender's tokens.
 */
using Nethereum.ABI.FunctionEncoding.Attributes;
using Nethereum.Contracts;

namespace Contracts.Items;

/// <summary>The <c>setApprovalForAll(address,bool)</c> call.</summary>
public partial class SetApprovalForAllFunction : SetApprovalForAllFunctionBase
{
}

/// <summary>Descriptor and parameters of <c>setApprovalForAll</c>.</summary>
[Function("setApprovalForAll")]
public class SetApprovalForAllFunctionBase : FunctionMessage
{
    /// <summary>
    /// No owner parameter exists: the approval applies to whoever sends the transaction.
    /// </summary>
    [Parameter("address", "operator", 1)]
    public virtual string Operator { get; set; } = string.Empty;

    /// <summary>
    /// Starts false, so leaving it unset revokes.
    /// </summary>
    [Parameter("bool", "approved", 2)]
    public virtual bool Approved { get; set; }
}
