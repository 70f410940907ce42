using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.AspNetCore.StaticFiles;
using Microsoft.Extensions.FileProviders;

namespace GameServer.Content;

/// <summary>
/// The content server: the game's built content folder under "DovraDoruve/" (catalog.json and every file it
/// lists, with Range requests so an interrupted download resumes) and the update manifest
/// "DovraDoruve/versions.json" made from the server's settings.
/// </summary>
public static class ContentEndpoints
{
    public const string FolderPath = "/DovraDoruve";

    /// <summary>The manifest's members as the game names them (it matches them without regard to case).</summary>
    private static readonly System.Text.Json.JsonSerializerOptions ManifestJson = new() { PropertyNamingPolicy = null };

    public static void Map(WebApplication app, GameServerOptions options)
    {
        ArgumentNullException.ThrowIfNull(app);
        ArgumentNullException.ThrowIfNull(options);
        var manifest = new
        {
            Android = options.Versions,
            IOS = options.Versions,
        };
        app.MapGet(FolderPath + "/versions.json", () => Results.Json(manifest, ManifestJson));

        if (options.ContentFolder is { } folder && Directory.Exists(folder))
        {
            // A matched endpoint (versions.json) takes precedence over the files.
            app.UseStaticFiles(new StaticFileOptions
            {
                FileProvider = new PhysicalFileProvider(Path.GetFullPath(folder)),
                RequestPath = FolderPath,
                ServeUnknownFileTypes = true,
                DefaultContentType = "application/octet-stream",
                ContentTypeProvider = new FileExtensionContentTypeProvider(),
            });
        }
    }
}
