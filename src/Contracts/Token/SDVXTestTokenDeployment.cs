using Nethereum.Contracts;

namespace Contracts;

/// <summary>Deployment of the test ERC-20 token (no constructor parameters).</summary>
public partial class SDVXTestTokenDeployment : SDVXTestTokenDeploymentBase
{
    public SDVXTestTokenDeployment()
    {
    }

    public SDVXTestTokenDeployment(string byteCode)
        : base(byteCode)
    {
    }
}

/// <summary>Creation code and constructor parameters of the contract.</summary>
public class SDVXTestTokenDeploymentBase : ContractDeploymentMessage
{
    /// <summary>The complete creation code of the compiled contract.</summary>
    public static readonly string BYTECODE = CompiledBytecode.Of("SDVXTestToken");

    public SDVXTestTokenDeploymentBase()
        : base(BYTECODE)
    {
    }

    public SDVXTestTokenDeploymentBase(string byteCode)
        : base(byteCode)
    {
    }
}
