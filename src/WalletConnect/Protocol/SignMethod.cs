namespace WalletConnect.Protocol;

/// <summary>A sign-protocol method with the relay tags and times-to-live of its request and its response.</summary>
public sealed record SignMethod(string Name, int RequestTag, long RequestTtl, int ResponseTag, long ResponseTtl);
