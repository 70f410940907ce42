namespace Game.Menu.Shell;

/// <summary>The build's version as the update check compares it (a host may register another, as tests do).</summary>
public sealed record BuildVersion(string Version);
