namespace StarRing.Sdk.Ads;

/// <summary>Hears about the app an advert offers to install. Every call comes from the game loop.</summary>
public interface IAppDownloadListener
{
    /// <summary>Nothing is being downloaded; sent when the listener is attached.</summary>
    void OnIdle();

    void OnDownloadActive(long totalBytes, long currBytes, string fileName, string appName);

    void OnDownloadPaused(long totalBytes, long currBytes, string fileName, string appName);

    void OnDownloadFailed(long totalBytes, long currBytes, string fileName, string appName);

    void OnDownloadFinished(long totalBytes, string fileName, string appName);

    /// <summary>The advertised app is installed.</summary>
    void OnInstalled(string fileName, string appName);
}
