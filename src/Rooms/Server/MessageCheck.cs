namespace Rooms.Server;

/// <summary>Checks a client message before it is handled: null lets it through, a refusal says why not.</summary>
internal delegate Refusal? MessageCheck<in TSender, in TMessage>(TSender sender, TMessage message);
