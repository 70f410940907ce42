/*
 * Holds the decoded yes-or-no answer of the query.
 */
using Nethereum.ABI.FunctionEncoding.Attributes;

namespace Contracts;

/// <summary>What <c>participationPaid(string,address)</c> answers.</summary>
public partial class ParticipationPaidOutputDTO : ParticipationPaidOutputDTOBase
{
}

/// <summary>Decoded result of <c>participationPaid(string,address)</c>.</summary>
[FunctionOutput]
public class ParticipationPaidOutputDTOBase : IFunctionOutputDTO
{
    /// <summary>
    /// Decoded from one 32-byte word, and false until decoding has set it.
    /// </summary>
    [Parameter("bool", "", 1)]
    public virtual bool ReturnValue1 { get; set; }
}
