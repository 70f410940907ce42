/*
 * Describes the log of a role's admin role being replaced by another.
 */
using Nethereum.ABI.FunctionEncoding.Attributes;

namespace Contracts.Items;

/// <summary>The <c>RoleAdminChanged(bytes32,bytes32,bytes32)</c> event.</summary>
public partial class RoleAdminChangedEventDTO : RoleAdminChangedEventDTOBase
{
}

/// <summary>Descriptor and fields of the <c>RoleAdminChanged</c> event.</summary>
[Event("RoleAdminChanged")]
public class RoleAdminChangedEventDTOBase : IEventDTO
{
    /// <summary>
    /// Indexed like the next two fields; with the event signature they fill the four topics a log
    /// can hold, so a further field could not be indexed.
    /// </summary>
    [Parameter("bytes32", "role", 1, true)]
    public virtual byte[] Role { get; set; } = [];

    [Parameter("bytes32", "previousAdminRole", 2, true)]
    public virtual byte[] PreviousAdminRole { get; set; } = [];

    [Parameter("bytes32", "newAdminRole", 3, true)]
    public virtual byte[] NewAdminRole { get; set; } = [];
}
