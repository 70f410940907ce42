/*
 * Checks which source of a setting wins: a command-line argument beats an environment variable,
 * which beats the settings file. The variables are set, two loads are compared, and the finally
 * block clears them whatever the assertions did.
 */
using Game.Settings;

namespace Game.Tests.Settings;

/// <summary>Environment variables are process-wide, so these tests run alone.</summary>
[CollectionDefinition(nameof(EnvironmentSettingsTests), DisableParallelization = true)]
public sealed class EnvironmentSettingsCollection
{
}

[Collection(nameof(EnvironmentSettingsTests))]
public class EnvironmentSettingsTests
{
    [Fact]
    public void EnvironmentVariables_OverrideTheFile_AndTheCommandLineOverridesThem()
    {
        const string rpc = "DOVRA_Chain__RpcUrl";
        // Written in capitals although the key is Site:BaseUrl, so the test also shows that case
        // is ignored; the double underscore stands for the colon between section and key.
        const string site = "DOVRA_SITE__BASEURL";
        try
        {
            Environment.SetEnvironmentVariable(rpc, "http://10.1.1.1:8545/");
            Environment.SetEnvironmentVariable(site, "https://birds.example.test/");

            var fromEnvironment = GameSettings.Load([], AppContext.BaseDirectory);
            var fromCommandLine = GameSettings.Load(["--Chain:RpcUrl=http://10.2.2.2:8545/"], AppContext.BaseDirectory);

            Assert.Equal("http://10.1.1.1:8545/", fromEnvironment.Chain.RpcUrl);
            Assert.Equal("https://birds.example.test/", fromEnvironment.Site.BaseUrl);
            Assert.Equal("http://10.2.2.2:8545/", fromCommandLine.Chain.RpcUrl);
            Assert.Equal("https://birds.example.test/", fromCommandLine.Site.BaseUrl);
        }
        finally
        {
            // Setting null deletes the variable, so later loads in this process see the file's
            // value again.
            Environment.SetEnvironmentVariable(rpc, null);
            Environment.SetEnvironmentVariable(site, null);
        }
    }
}
