/*
 * Describes the ERC-1155 log of several token ids moving between two addresses at once.
 */
using System.Numerics;
using Nethereum.ABI.FunctionEncoding.Attributes;

namespace Contracts.Items;

/// <summary>The <c>TransferBatch(address,address,address,uint256[],uint256[])</c> event.</summary>
public partial class TransferBatchEventDTO : TransferBatchEventDTOBase
{
}

/// <summary>Descriptor and fields of the <c>TransferBatch</c> event.</summary>
[Event("TransferBatch")]
public class TransferBatchEventDTOBase : IEventDTO
{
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
    /// Arrays stay in the log data; indexing one would leave only its hash in the topic.
    /// </summary>
    [Parameter("uint256[]", "ids", 4, false)]
    public virtual List<BigInteger> Ids { get; set; } = [];

    /// <summary>
    /// Entry i is the amount moved of Ids entry i.
    /// </summary>
    [Parameter("uint256[]", "values", 5, false)]
    public virtual List<BigInteger> Values { get; set; } = [];
}
