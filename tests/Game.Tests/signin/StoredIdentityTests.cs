using Game.Server;
using Game.Tests.Server.Support;
using Utils;

namespace Game.Tests.Signin;

public sealed class StoredIdentityTests : IDisposable
{
    /// <summary>A session token's shape (what the credential store keeps since sign-in by challenge).</summary>
    private const string Signature = "eyJhbGciOiJFUzI1NiJ9.eyJzdWIiOiJ1MSJ9.c2lnbmF0dXJl";

    /// <summary>What earlier versions kept: the wallet's signature of the greeting.</summary>
    private const string WalletSignature = "0x1111111111111111111111111111111111111111111111111111111111111111111111111111111111111111111111111111111111111111111111111111111111";

    private readonly TempFolder _folder = new();
    private readonly MemoryPreferences _preferences = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void Plain_signature_from_an_earlier_installation_moves_to_protected_storage()
    {
        _preferences.SetString("pers_sign", Signature);
        _preferences.SetString("account_number", "0xAbCdEf0000000000000000000000000000000001");
        _preferences.SetString("user_id", "u1");

        var identity = new TestIdentity(_preferences, Store());

        Assert.True(identity.IsAuthenticated);
        Assert.Equal(Signature, identity.Signature);
        Assert.Equal("0xAbCdEf0000000000000000000000000000000001", identity.AccountNumber);
        Assert.Equal("u1", identity.Id);
        Assert.False(_preferences.HasKey("pers_sign"));
        // A new store over the same folder has to read what was written to disk, not what the
        // identity holds in memory.
        Assert.Equal(Signature, Store().Get("pers_sign"));
        // With the plain copy gone, this second load can only get the signature from the protected
        // store.
        Assert.Equal(Signature, new TestIdentity(_preferences, Store()).Signature);
    }

    [Fact]
    public void Plain_signature_stays_where_it_is_while_the_protected_storage_cannot_be_written()
    {
        // A file sits at the path the store is given as its folder, so the store cannot write
        // there.
        var blocker = Path.Combine(_folder.Path, "not-a-folder");
        File.WriteAllText(blocker, "");
        _preferences.SetString("pers_sign", Signature);

        var identity = new TestIdentity(_preferences, new ProtectedCredentialStore(blocker));

        Assert.True(identity.IsAuthenticated);
        // The plain copy may go only after the protected write succeeded; removing it earlier
        // would lose the only signature and sign the player out.
        Assert.Equal(Signature, _preferences.Values["pers_sign"]);
    }

    [Fact]
    public void Signing_out_removes_a_plain_copy_that_could_not_be_moved_earlier()
    {
        var blocker = Path.Combine(_folder.Path, "not-a-folder");
        File.WriteAllText(blocker, "");
        _preferences.SetString("pers_sign", Signature);
        var identity = new TestIdentity(_preferences, new ProtectedCredentialStore(blocker));
        // Confirms that the move failed and left the plain copy; otherwise its absence after
        // signing out would prove nothing.
        Assert.True(_preferences.HasKey("pers_sign"));

        // Signing out is done by clearing the signature, because SignOut in TestIdentity is empty.
        identity.Signature = "";

        Assert.False(_preferences.HasKey("pers_sign"));
        // This load has a working store and would pick up a leftover plain copy, so it shows that
        // the sign-out lasts.
        Assert.False(new TestIdentity(_preferences, Store()).IsAuthenticated);
    }

    [Fact]
    public void Plain_copy_beside_a_protected_signature_is_removed_and_the_protected_one_wins()
    {
        Store().Set("pers_sign", Signature);
        _preferences.SetString("pers_sign", "0xolder");

        var identity = new TestIdentity(_preferences, Store());

        Assert.Equal(Signature, identity.Signature);
        Assert.False(_preferences.HasKey("pers_sign"));
    }

    /// <summary>
    /// Whitespace counts as no signature, while the short "0x12" counts as one, so the length is
    /// not judged here.
    /// </summary>
    [Theory]
    [InlineData("   ", false)]
    [InlineData("", false)]
    [InlineData("\t\n", false)]
    [InlineData("0x12", true)]
    public void Only_a_signature_with_content_counts_as_signed_in(string signature, bool signedIn)
    {
        // The initializer runs after the constructor, so the value set here replaces whatever the
        // load found.
        var identity = new TestIdentity(_preferences, Store()) { Signature = signature };

        Assert.Equal(signedIn, identity.IsAuthenticated);
    }

    [Fact]
    public void Setting_a_value_writes_it_at_once_and_the_signature_never_goes_to_the_preferences()
    {
        var identity = new TestIdentity(_preferences, Store())
        {
            AccountNumber = "0xA",
            Id = "u2",
            Signature = Signature,
        };

        Assert.Equal("0xA", _preferences.Values["account_number"]);
        Assert.Equal("u2", _preferences.Values["user_id"]);
        // The account number and the id cost one save each; the signature adds none because it
        // goes to the protected store.
        Assert.Equal(2, _preferences.Saves);
        Assert.DoesNotContain(_preferences.Values.Values, value => value.Contains(Signature, StringComparison.Ordinal));
        Assert.Equal(Signature, Store().Get("pers_sign"));
        Assert.Equal("u2", identity.Id);
    }

    [Fact]
    public void Loading_writes_nothing_back()
    {
        _preferences.SetString("account_number", "0xA");

        _ = new TestIdentity(_preferences, Store());

        Assert.Equal(0, _preferences.Saves);
        // Loading must not create the protected file either; Store() is called here only to learn
        // its path.
        Assert.False(File.Exists(Store().DataPath));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_wallet_signature_of_an_earlier_version_is_dropped_and_asks_once_for_a_new_sign_in(bool plain)
    {
        if (plain)
        {
            _preferences.SetString("pers_sign", WalletSignature);
        }
        else
        {
            Store().Set("pers_sign", WalletSignature);
        }

        _preferences.SetString("account_number", "0xAbCdEf0000000000000000000000000000000001");

        var identity = new TestIdentity(_preferences, Store());

        Assert.False(identity.IsAuthenticated);
        Assert.True(identity.SignInAgainNeeded);
        Assert.Equal("0xAbCdEf0000000000000000000000000000000001", identity.AccountNumber);
        Assert.False(_preferences.HasKey("pers_sign"));
        Assert.NotEqual(WalletSignature, Store().Get("pers_sign"));

        // Asked once: the next start finds nothing to ask about.
        Assert.False(new TestIdentity(_preferences, Store()).SignInAgainNeeded);
    }

    private ProtectedCredentialStore Store() => new(_folder.Path);

    private sealed class TestIdentity : BaseUserManager
    {
        public TestIdentity(IPreferences preferences, ProtectedCredentialStore credentials)
            : base(preferences, credentials)
        {
            LoadStoredIdentity();
        }

        public override Task Auth() => Task.CompletedTask;

        public override void SignOut()
        {
        }

        public override Task<string?> RequestSignInMessage(string address) => Task.FromResult<string?>(null);

        public override Task<bool> CompleteSignIn(string message, string signature) => Task.FromResult(false);
    }
}
