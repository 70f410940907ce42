namespace Engine.Net;

/// <summary>Starts a program with separate arguments (never through a shell).</summary>
public interface IProcessLauncher
{
    void Launch(string fileName, IReadOnlyList<string> arguments);
}
