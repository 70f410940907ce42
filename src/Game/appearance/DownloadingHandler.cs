using System.Collections;
using System.Globalization;
using Engine;
using Engine.Content;
using Engine.Routines;
using Game.Appearance;
using Game.Server;

namespace Utils;

/// <summary>
/// Downloads the remote content when its scene starts, showing "Downloading x.xxMB/y.yyMB" on the message
/// banner while it runs; with everything already present no banner is shown. Failures are logged from the
/// content loader, which the error presenter shows as a network error.
/// </summary>
public sealed class DownloadingHandler : Component
{
    /// <summary>One sprite whose content stands for the whole remote content.</summary>
    public const string ProbeKey = TraitKeys.ProbeKey;

    private const float BytesToMegabytes = 0.0009765625f;

    private IMessageBanner? _messageDisplay;
    private IReadOnlyList<CatalogEntry> _resourceLocations = [];
    private long _totalSize;

    public IMessageBanner? MessageDisplay { get => _messageDisplay; set => _messageDisplay = value; }

    /// <summary>The content entries found for the probe key.</summary>
    public IReadOnlyList<CatalogEntry> ResourceLocations => _resourceLocations;

    /// <summary>Bytes the running download has to fetch.</summary>
    public long TotalSize => _totalSize;

    /// <summary>The download started by the last run of this component, if any.</summary>
    public ContentDownload? Download { get; private set; }

    /// <summary>"Downloading {0:F2}MB/{1:F2}MB" of the bytes done and the total.</summary>
    public static string FormatProgress(long downloadedBytes, long totalBytes) =>
        string.Format(CultureInfo.InvariantCulture, "Downloading {0:F2}MB/{1:F2}MB", ToMegabytes(downloadedBytes), ToMegabytes(totalBytes));

    protected override void Start() => StartRoutine(Run());

    private static float ToMegabytes(long bytes) => bytes * BytesToMegabytes * BytesToMegabytes;

    private IEnumerator Run()
    {
        App.Services.Get<IAnalyticsClient>();
        var remote = (App.Services.TryGet<RemoteContent>(out var found) ? found : null);
        App.Log.Info($"DownloadingHandler: content folder {remote?.Source.FolderUrl.ToString() ?? "(none)"}");
        if (remote is null)
        {
            yield break;
        }

        yield return new WaitUntil(() => remote.Attached.IsCompleted);
        var probe = App.Content.GetEntry(ProbeKey);
        _resourceLocations = probe is null ? [] : [probe];

        var download = remote.Source.Download();
        Download = download;
        yield return new WaitUntil(() => download.IsSized || download.IsDone);
        if (download.IsDone)
        {
            Report(download);
            yield break;
        }

        _totalSize = download.TotalBytes;
        if (_totalSize == 0)
        {
            yield return new WaitUntil(() => download.IsDone);
            Report(download);
            yield break;
        }

        _messageDisplay?.Show();
        while (!download.IsDone)
        {
            _messageDisplay?.SetMessage(FormatProgress(download.DownloadedBytes, _totalSize));
            yield return null;
        }

        _messageDisplay?.Hide();
        Report(download);
    }

    private void Report(ContentDownload download)
    {
        if (download.Failure is { } failure)
        {
            App.Log.Exception(failure);
        }
    }
}
