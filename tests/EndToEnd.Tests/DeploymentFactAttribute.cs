namespace EndToEnd.Tests;

/// <summary>A test on a deployment across hosts: skipped, with the reason, where the deployment cannot be built.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class DeploymentFactAttribute : FactAttribute
{
    public DeploymentFactAttribute()
    {
        if (NetnsDeployment.Unavailable is { } reason)
        {
            Skip = reason;
        }
    }
}
