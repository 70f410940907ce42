/*
 * Encodes a lookup by text and address that yields a bool.
 */
using Nethereum.ABI.FunctionEncoding.Attributes;
using Nethereum.Contracts;

namespace Contracts;

/// <summary>The <c>participationPaid(string,address)</c> call.</summary>
public partial class ParticipationPaidFunction : ParticipationPaidFunctionBase
{
}

/// <summary>Descriptor and parameters of <c>participationPaid</c>.</summary>
[Function("participationPaid", "bool")]
public class ParticipationPaidFunctionBase : FunctionMessage
{
    /// <summary>
    /// The ABI leaves both inputs unnamed; despite their names, these properties are arguments to
    /// fill in before the call, not results.
    /// </summary>
    [Parameter("string", "", 1)]
    public virtual string ReturnValue1 { get; set; } = string.Empty;

    [Parameter("address", "", 2)]
    public virtual string ReturnValue2 { get; set; } = string.Empty;
}
