/*
 * Describes the log of an account granting or revoking an operator's right over its tokens.
 */
using Nethereum.ABI.FunctionEncoding.Attributes;

namespace Contracts.Items;

/// <summary>The <c>ApprovalForAll(address,address,bool)</c> event.</summary>
public partial class ApprovalForAllEventDTO : ApprovalForAllEventDTOBase
{
}

/// <summary>Descriptor and fields of the <c>ApprovalForAll</c> event.</summary>
[Event("ApprovalForAll")]
public class ApprovalForAllEventDTOBase : IEventDTO
{
    /// <summary>
    /// Indexed, so logs can be filtered by this address.
    /// </summary>
    [Parameter("address", "account", 1, true)]
    public virtual string Account { get; set; } = string.Empty;

    [Parameter("address", "operator", 2, true)]
    public virtual string Operator { get; set; } = string.Empty;

    /// <summary>
    /// Read from the log data, not a topic; false means revoked.
    /// </summary>
    [Parameter("bool", "approved", 3, false)]
    public virtual bool Approved { get; set; }
}
