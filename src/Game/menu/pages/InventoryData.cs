using System.Numerics;
using Utils;

namespace UI;

/// <summary>One inventory row: an item kind and how many the wallet holds in the item contract.</summary>
public sealed record InventoryData(Items Item, BigInteger Count);
