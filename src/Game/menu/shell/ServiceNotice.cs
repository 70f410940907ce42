namespace Game.Menu.Shell;

/// <summary>What the menu tells the player about a service that does not answer: a headline and what still works.</summary>
public sealed record ServiceNotice(string Title, string Detail);
