namespace Game.Tests.Chain;

/// <summary>
/// Private keys of the local chain's development accounts 2 to 9 (anvil's public test mnemonic; they guard
/// nothing). Accounts 0 and 1 deploy the contracts; each test that sends transactions takes its own key.
/// </summary>
internal static class DevKeys
{
    public const string Account2 = "0x5de4111afa1a4b94908f83103eb1f1706367c2e68ca870fc3fb9a804cdab365a";
    public const string Account3 = "0x7c852118294e51e653712a81e05800f419141751be58f605c371e15141b007a6";
    public const string Account4 = "0x47e179ec197488593b187f80a00eb0da91f1b9d0b13f8733639f19c30a34926a";
    public const string Account5 = "0x8b3a350cf5c34c9194ca85829a2df0ec3153be0318b5e2d3348e872092edffba";
    public const string Account6 = "0x92db14e403b83dfe3df233f83dfa3a0d7096f21ca9b0d6d6b8d88b2b4ec1564e";
    public const string Account7 = "0x4bbbf85ce3377467afe5d46f804f221813b2bb87f24d81f60f1fcdbf7cbf4356";
    public const string Account8 = "0xdbda1821b80551c9d65939329250298aa3472ba22feea921c0cf5d620ea67b97";
    public const string Account9 = "0x2a871d0798f97d79848a013d4936a73bf4cc922c825d33c1cf7073dff6d409c6";

    public static IReadOnlyList<string> All { get; } = [Account2, Account3, Account4, Account5, Account6, Account7, Account8, Account9];
}
