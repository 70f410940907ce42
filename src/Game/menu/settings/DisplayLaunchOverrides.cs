namespace Game.Menu.Settings;

/// <summary>What the command line fixed for this run (--width/--height, --fps), which stored settings do not override.</summary>
public sealed record DisplayLaunchOverrides(bool WindowSize, bool FrameCap);
