using Nethereum.ABI.FunctionEncoding.Attributes;
using Nethereum.Contracts;

namespace Contracts.PowerUpActivator;

/// <summary>The <c>dovraItems()</c> call.</summary>
public partial class DovraItemsFunction : DovraItemsFunctionBase
{
}

/// <summary>Descriptor and parameters of <c>dovraItems</c>.</summary>
[Function("dovraItems", "address")]
public class DovraItemsFunctionBase : FunctionMessage
{
}
