using System.Numerics;
using Nethereum.ABI.FunctionEncoding.Attributes;

namespace Contracts.Items;

/// <summary>The <c>URI(string,uint256)</c> event.</summary>
public partial class UriEventDTO : UriEventDTOBase
{
}

/// <summary>Descriptor and fields of the <c>URI</c> event.</summary>
[Event("URI")]
public class UriEventDTOBase : IEventDTO
{
    [Parameter("string", "value", 1, false)]
    public virtual string Value { get; set; } = string.Empty;

    [Parameter("uint256", "id", 2, true)]
    public virtual BigInteger Id { get; set; }
}
