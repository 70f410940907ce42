/*
 * Checks how ProtectedCredentialStore keeps a secret: encoded on disk in a config folder, with a
 * key file beside the data file, or in memory when there is no usable folder. The tests write
 * through one instance and read through a second on the same folder, since the first could answer
 * from memory. Damage to either file must lead to an empty but working store, not to an exception.
 * TempFolder gives each test its own directory and removes it afterwards.
 */
using System.Text;
using Game.Server;
using Game.Tests.Server.Support;

namespace Game.Tests.Signin;

public sealed class ProtectedCredentialStoreTests : IDisposable
{
    private const string Secret = "0x977d033e72d8af51d108ca3cb77f790246122fabba145453f58b3c63043f57d9";

    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void Secret_survives_a_restart_and_is_not_on_disk_in_clear()
    {
        var dir = Path.Combine(_folder.Path, "config");
        new ProtectedCredentialStore(dir).Set("pers_sign", Secret);

        var reopened = new ProtectedCredentialStore(dir);

        Assert.Equal(Secret, reopened.Get("pers_sign"));
        foreach (var file in Directory.GetFiles(dir))
        {
            // Looks for the secret both as text and as raw bytes. Convert.ToHexString writes no
            // 0x, so the prefix is cut off before the second comparison.
            var bytes = File.ReadAllBytes(file);
            Assert.DoesNotContain(Secret, Encoding.UTF8.GetString(bytes), StringComparison.OrdinalIgnoreCase);
            Assert.DoesNotContain(Secret[2..], Convert.ToHexString(bytes), StringComparison.OrdinalIgnoreCase);
        }
    }

    [Fact]
    public void Key_and_data_files_are_readable_by_the_owner_only()
    {
        // Unix file modes do not exist on Windows, where GetUnixFileMode throws.
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        var store = new ProtectedCredentialStore(Path.Combine(_folder.Path, "config"));

        store.Set("pers_sign", Secret);
        // The second write replaces an existing file, so the modes must hold after an update as
        // well as after creation.
        store.Set("pers_sign", Secret + "00");

        const UnixFileMode ownerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        Assert.Equal(ownerOnly, File.GetUnixFileMode(store.KeyPath));
        Assert.Equal(ownerOnly, File.GetUnixFileMode(store.DataPath));
        // A directory needs the execute bit to be entered, so its owner gets one permission more
        // than on the files.
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(Path.Combine(_folder.Path, "config")));
    }

    [Fact]
    public void Empty_value_removes_the_entry()
    {
        var dir = Path.Combine(_folder.Path, "config");
        var store = new ProtectedCredentialStore(dir);
        store.Set("pers_sign", Secret);

        store.Set("pers_sign", "");

        // Read through a new instance, so the removal must have reached the disk.
        Assert.Null(new ProtectedCredentialStore(dir).Get("pers_sign"));
    }

    [Theory]
    [InlineData("tamper")]
    [InlineData("truncate")]
    [InlineData("lose-key")]
    public void Unreadable_store_reads_as_empty_and_is_kept_aside(string damage)
    {
        var dir = Path.Combine(_folder.Path, "config");
        var store = new ProtectedCredentialStore(dir);
        store.Set("pers_sign", Secret);
        switch (damage)
        {
            case "tamper":
                var bytes = File.ReadAllBytes(store.DataPath);
                // XOR with a nonzero value is certain to change the byte while the file length
                // stays the same, so only the content gives the damage away.
                bytes[^1] ^= 0x55;
                File.WriteAllBytes(store.DataPath, bytes);
                break;
            case "truncate":
                File.WriteAllBytes(store.DataPath, [1, 2, 3]);
                break;
            default:
                // Here the data file is intact, but the key needed to read it is gone.
                File.Delete(store.KeyPath);
                break;
        }

        var reopened = new ProtectedCredentialStore(dir);

        Assert.Null(reopened.Get("pers_sign"));
        // After the failed read the store must accept a new value and save it, not stay stuck on
        // the damaged state.
        reopened.Set("pers_sign", "0x01");
        Assert.Equal("0x01", new ProtectedCredentialStore(dir).Get("pers_sign"));
        // The copy set aside is looked for only when the data file itself was damaged.
        if (damage != "lose-key")
        {
            Assert.Contains(Directory.GetFiles(dir), path => path.Contains(".unreadable-", StringComparison.Ordinal));
        }
    }

    [Fact]
    public void Store_without_a_folder_keeps_its_entries_in_memory_only()
    {
        var store = new ProtectedCredentialStore(null);

        store.Set("pers_sign", Secret);

        Assert.False(store.IsPersistent);
        Assert.Equal(Secret, store.Get("pers_sign"));
        // A second instance without a folder finds nothing, so the entries belong to the instance
        // and are not shared statically.
        Assert.Null(new ProtectedCredentialStore(null).Get("pers_sign"));
    }

    [Fact]
    public void Unwritable_folder_keeps_the_secret_for_this_run_and_says_so()
    {
        // A regular file occupies the path where the folder should be, so creating the folder
        // fails whatever rights the user has.
        var blocker = Path.Combine(_folder.Path, "not-a-folder");
        File.WriteAllText(blocker, "");
        var log = new RecordingLog();
        var store = new ProtectedCredentialStore(blocker, log.Log);

        // False reports that the value was not saved, although Get still returns it from memory.
        // The one warning must not contain the secret, in its text or its stack trace.
        Assert.False(store.Set("pers_sign", Secret));

        Assert.Equal(Secret, store.Get("pers_sign"));
        var warning = Assert.Single(log.Lines);
        Assert.DoesNotContain(Secret, warning.Message + warning.StackTrace, StringComparison.OrdinalIgnoreCase);
    }
}
