/*
 * Runs a local anvil chain for development until it is told to stop. Build declares the port flag
 * and hands the action to RunAsync, which loads the settings, finds anvil, starts the devnet and
 * then waits on its process. Ctrl+C and SIGTERM both end in one linked token, and which way the
 * wait ends decides the exit code: 0 for a requested stop, 2 for bad settings, 1 for a missing
 * anvil, a failed or cancelled start, or a chain that died.
 */
using System.CommandLine;
using System.Globalization;
using System.Runtime.InteropServices;
using DovraBirds.CommandLine;
using Game.Chain.Devnet;
using Game.Settings;

namespace DovraBirds.Commands;

/// <summary>
/// `dovra-birds devnet [--port 8545] [--Section:Key=value ...]`: a local chain (anvil, chain id 137) with the game's
/// contracts at the settings' addresses and the demo account funded, until Ctrl+C.
/// </summary>
internal sealed class DevnetCommand : ICommand
{
    public Command Build(CommandInput input)
    {
        var command = new Command("devnet", "run the local chain (anvil, chain id 137) with the game's contracts and a funded demo account, until Ctrl+C");
        var port = command.AddFlag(Flag.Int("--port", "the chain's JSON-RPC port on 127.0.0.1", 8545, 1, 65535, "PORT"));
        input.TakeSettings(command);
        // input.Settings is read inside the action, so it is looked up when the command runs and
        // not while the flags are being declared.
        command.SetAction((parse, cancellationToken) => RunAsync(parse.GetValue(port), input.Settings, cancellationToken));
        return command;
    }

    private static async Task<int> RunAsync(int port, IReadOnlyList<string> settingsArgs, CancellationToken cancellationToken)
    {
        GameSettings settings;
        try
        {
            settings = GameSettings.Load([.. settingsArgs], null);
        }
        catch (SettingsException e)
        {
            Console.Error.WriteLine($"devnet: {e.Message}");
            return 2;
        }

        var anvil = AnvilLocator.Find();
        if (anvil is null)
        {
            Console.Error.WriteLine("devnet: anvil was not found in .tools/ or on PATH; install it with: bash contracts/install-tools.sh");
            return 1;
        }

        using var stop = CancellationTokenSource.CreateLinkedTokenSource(cancellationToken);
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, context =>
        {
            // Cancelling the signal's default handling keeps the process alive, so the devnet
            // below is still disposed before exit.
            context.Cancel = true;
            stop.Cancel();
        });
        LocalDevnet devnet;
        try
        {
            devnet = await LocalDevnet.StartAsync(
                anvil,
                port,
                settings.Chain,
                settings.Site.BaseUrl + "items/{id}.json",
                [(settings.Demo.Address, DevnetFunding.Demo)],
                Log,
                null,
                stop.Token);
        }
        catch (OperationCanceledException)
        {
            return 1;
        }
        catch (Exception e)
        {
            Console.Error.WriteLine($"devnet: {e.Message}");
            return 1;
        }

        await using (devnet)
        {
            Log($"chain id {LocalDevnet.ChainId} (0x89) at {devnet.RpcUrl}; demo account {settings.Demo.Address} funded");
            // The suffix is cut from each setting's name for the label: a setting called
            // FooContractAddress is listed as Foo with its address.
            Log("contracts: " + string.Join(", ", DevnetDeployer.Order.Select(o => $"{o.Setting.Replace("ContractAddress", string.Empty, StringComparison.Ordinal)} {o.Address(settings.Chain)}")));
            Log("running until Ctrl+C");
            try
            {
                // A normal return means the node's process ended without being asked, which counts
                // as failure; a requested stop arrives as the cancellation caught below and leads
                // to exit code 0.
                await devnet.Node.WaitForExitAsync(stop.Token);
                Console.Error.WriteLine("devnet: anvil stopped by itself");
                return 1;
            }
            catch (OperationCanceledException)
            {
                Log("shutting down");
            }
        }

        Log("stopped");
        return 0;
    }

    private static void Log(string line) =>
        Console.WriteLine($"{DateTime.UtcNow.ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture)} {line}");
}
