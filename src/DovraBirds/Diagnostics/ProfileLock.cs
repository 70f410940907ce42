using System.Globalization;

namespace DovraBirds.Diagnostics;

/// <summary>
/// One copy of the game a profile (data folder): the first holds "dovra-birds.lock" there, locked for as long as it
/// runs (the operating system lets go of it when the process ends, however it ends); a second copy finds it held.
/// </summary>
internal sealed class ProfileLock : IDisposable
{
    public const string FileName = "dovra-birds.lock";

    private readonly FileStream _file;

    private ProfileLock(FileStream file)
    {
        _file = file;
    }

    /// <summary>Takes the lock of <paramref name="folder"/> (made when missing); null when another process holds it.</summary>
    public static ProfileLock? TryTake(string folder)
    {
        Directory.CreateDirectory(folder);
        try
        {
            // Not shared: on Linux and macOS an exclusive advisory lock, on Windows a file nobody else may open.
            var file = new FileStream(Path.Combine(folder, FileName), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            file.SetLength(0);
            file.Write(System.Text.Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "\n"));
            file.Flush();
            return new ProfileLock(file);
        }
        catch (IOException)
        {
            return null;
        }
    }

    public void Dispose() => _file.Dispose();
}
