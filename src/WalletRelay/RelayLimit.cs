namespace WalletRelay;

/// <summary>Which part of a quota a kept message would pass.</summary>
internal enum RelayLimit
{
    Topics = 1,
    Messages = 2,
    Bytes = 3,
}
