using Engine;
using Game.Appearance;

namespace Utils;

/// <summary>
/// The trait catalogue of the running client (made by its composition root): filled from the content store on first
/// use and kept for the client's life.
/// </summary>
public static class TraitsCache
{
    public static void LoadAllTraitsIfNotLoaded()
    {
        var app = App.Current;
        if (!app.Services.Get<TraitCatalog>().LoadAllTraitsIfNotLoaded(app.Content.Keys))
        {
            app.Log.Warning("TraitsCache: the content keys could not be walked; the catalogue will be filled on the next call.");
        }
    }

    /// <summary>A random trait name of the kind <paramref name="type"/> ("Body", "Wings", ...).</summary>
    /// <exception cref="KeyNotFoundException">"Trait with type X not found".</exception>
    public static string GetRandomTrait(string type)
    {
        LoadAllTraitsIfNotLoaded();
        var app = App.Current;
        return app.Services.Get<TraitCatalog>().GetRandomTrait(type, app.Random);
    }
}
