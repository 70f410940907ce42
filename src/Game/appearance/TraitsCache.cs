using Engine;

namespace Utils;

/// <summary>
/// The trait catalogue of the running client: filled from the content store on first use and kept for the
/// client's life.
/// </summary>
public static class TraitsCache
{
    /// <summary>The catalogue of <paramref name="app"/>, made on first use.</summary>
    public static TraitCatalog For(App app)
    {
        ArgumentNullException.ThrowIfNull(app);
        return app.Services.Get(() => new TraitCatalog());
    }

    public static void LoadAllTraitsIfNotLoaded()
    {
        var app = App.Current;
        if (!For(app).LoadAllTraitsIfNotLoaded(app.Content.Keys))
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
        return For(app).GetRandomTrait(type, app.Random);
    }
}
