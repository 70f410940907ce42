/*
 * Receives a decoded Paid log, whose parts come from two places in the log.
 */
using System.Numerics;
using Nethereum.ABI.FunctionEncoding.Attributes;

namespace Contracts;

/// <summary>The <c>Paid(address,string,uint256)</c> event.</summary>
public partial class PaidEventDTO : PaidEventDTOBase
{
}

/// <summary>Descriptor and fields of the <c>Paid</c> event.</summary>
[Event("Paid")]
public class PaidEventDTOBase : IEventDTO
{
    /// <summary>
    /// Indexed, so it is read from a log topic and can be filtered on; the other two fields come
    /// from the data section.
    /// </summary>
    [Parameter("address", "user", 1, true)]
    public virtual string User { get; set; } = string.Empty;

    [Parameter("string", "tournamentIndex", 2, false)]
    public virtual string TournamentIndex { get; set; } = string.Empty;

    [Parameter("uint256", "price", 3, false)]
    public virtual BigInteger Price { get; set; }
}
