using Nethereum.ABI.FunctionEncoding.Attributes;
using Nethereum.Contracts;

namespace Contracts.Items;

/// <summary>Deployment of the item contract's upgradeable proxy.</summary>
public partial class ItemsContractDeployment : ItemsContractDeploymentBase
{
    public ItemsContractDeployment()
    {
    }

    public ItemsContractDeployment(string byteCode)
        : base(byteCode)
    {
    }
}

/// <summary>Creation code and constructor parameters of the contract.</summary>
public class ItemsContractDeploymentBase : ContractDeploymentMessage
{
    /// <summary>Empty: the contract is deployed behind an upgradeable proxy, whose creation this message describes but cannot perform.</summary>
    public static readonly string BYTECODE = string.Empty;

    public ItemsContractDeploymentBase()
        : base(BYTECODE)
    {
    }

    public ItemsContractDeploymentBase(string byteCode)
        : base(byteCode)
    {
    }

    [Parameter("address", "initialLogic", 1)]
    public virtual string InitialLogic { get; set; } = string.Empty;

    [Parameter("address", "initialAdmin", 2)]
    public virtual string InitialAdmin { get; set; } = string.Empty;

    [Parameter("bytes", "_data", 3)]
    public virtual byte[] Data { get; set; } = [];
}
