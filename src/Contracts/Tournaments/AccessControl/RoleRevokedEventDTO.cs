/*
 * Maps a role revocation log onto typed properties, all three read from topics because they are
 * indexed.
 */
using Nethereum.ABI.FunctionEncoding.Attributes;

namespace Contracts;

/// <summary>The <c>RoleRevoked(bytes32,address,address)</c> event.</summary>
public partial class RoleRevokedEventDTO : RoleRevokedEventDTOBase
{
}

/// <summary>Descriptor and fields of the <c>RoleRevoked</c> event.</summary>
[Event("RoleRevoked")]
public class RoleRevokedEventDTOBase : IEventDTO
{
    [Parameter("bytes32", "role", 1, true)]
    public virtual byte[] Role { get; set; } = [];

    [Parameter("address", "account", 2, true)]
    public virtual string Account { get; set; } = string.Empty;

    /// <summary>
    /// As the third indexed field it fills, with the signature hash, the four topics an EVM log
    /// allows.
    /// </summary>
    [Parameter("address", "sender", 3, true)]
    public virtual string Sender { get; set; } = string.Empty;
}
