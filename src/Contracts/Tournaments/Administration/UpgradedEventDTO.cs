using Nethereum.ABI.FunctionEncoding.Attributes;

namespace Contracts;

/// <summary>The <c>Upgraded(address)</c> event.</summary>
public partial class UpgradedEventDTO : UpgradedEventDTOBase
{
}

/// <summary>Descriptor and fields of the <c>Upgraded</c> event.</summary>
[Event("Upgraded")]
public class UpgradedEventDTOBase : IEventDTO
{
    [Parameter("address", "implementation", 1, true)]
    public virtual string Implementation { get; set; } = string.Empty;
}
