using System.Diagnostics;

namespace Engine.Net;

/// <summary>Starts a program with an argument list and does not wait for it.</summary>
public sealed class ProcessLauncher : IProcessLauncher
{
    public void Launch(string fileName, IReadOnlyList<string> arguments)
    {
        ArgumentNullException.ThrowIfNull(arguments);
        var info = new ProcessStartInfo(fileName) { UseShellExecute = false };
        foreach (var a in arguments)
        {
            info.ArgumentList.Add(a);
        }

        using var process = Process.Start(info);
    }
}
