/*
 * Describes the ERC-1155 log of one token id moving between two addresses.
 */
using System.Numerics;
using Nethereum.ABI.FunctionEncoding.Attributes;

namespace Contracts.Items;

/// <summary>The <c>TransferSingle(address,address,address,uint256,uint256)</c> event.</summary>
public partial class TransferSingleEventDTO : TransferSingleEventDTOBase
{
}

/// <summary>Descriptor and fields of the <c>TransferSingle</c> event.</summary>
[Event("TransferSingle")]
public class TransferSingleEventDTOBase : IEventDTO
{
    /// <summary>
    /// The address that made the transfer, which may differ from the holder in From.
    /// </summary>
    [Parameter("address", "operator", 1, true)]
    public virtual string Operator { get; set; } = string.Empty;

    /// <summary>
    /// The zero address marks a mint here and a burn in To.
    /// </summary>
    [Parameter("address", "from", 2, true)]
    public virtual string From { get; set; } = string.Empty;

    [Parameter("address", "to", 3, true)]
    public virtual string To { get; set; } = string.Empty;

    /// <summary>
    /// Not indexed, so finding one id means decoding the log data.
    /// </summary>
    [Parameter("uint256", "id", 4, false)]
    public virtual BigInteger Id { get; set; }

    [Parameter("uint256", "value", 5, false)]
    public virtual BigInteger Value { get; set; }
}
