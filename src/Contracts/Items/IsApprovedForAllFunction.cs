/*
 * Asks whether an operator may manage an account's tokens, declaring a bool answer.
 */
using Nethereum.ABI.FunctionEncoding.Attributes;
using Nethereum.Contracts;

namespace Contracts.Items;

/// <summary>The <c>isApprovedForAll(address,address)</c> call.</summary>
public partial class IsApprovedForAllFunction : IsApprovedForAllFunctionBase
{
}

/// <summary>Descriptor and parameters of <c>isApprovedForAll</c>.</summary>
[Function("isApprovedForAll", "bool")]
public class IsApprovedForAllFunctionBase : FunctionMessage
{
    /// <summary>
    /// The owner comes first and the operator second; both are addresses, so swapping them still
    /// encodes but asks the reverse question.
    /// </summary>
    [Parameter("address", "account", 1)]
    public virtual string Account { get; set; } = string.Empty;

    [Parameter("address", "operator", 2)]
    public virtual string Operator { get; set; } = string.Empty;
}
