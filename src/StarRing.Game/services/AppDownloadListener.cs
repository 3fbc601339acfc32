/*
 * Answers each download callback except OnIdle with a fixed message, ignoring the byte counts and
 * names passed in. RewardVideoAdListener attaches a new instance to each advert that loads, before
 * the presenter holds it.
 */
using StarRing.Engine.Platform;
using StarRing.Sdk.Ads;

namespace StarRing.Services;

/// <summary>Hears the app download an advert of <see cref="MyAd"/> may offer; each line it logs also goes on the label.</summary>
public sealed class AppDownloadListener(MyAd example) : IAppDownloadListener
{
    public MyAd example = example;

    public void OnIdle()
    {
    }

    public void OnDownloadActive(long totalBytes, long currBytes, string fileName, string appName) =>
        Report("下载中，点击下载区域暂停");

    public void OnDownloadPaused(long totalBytes, long currBytes, string fileName, string appName) =>
        Report("下载暂停，点击下载区域继续");

    public void OnDownloadFailed(long totalBytes, long currBytes, string fileName, string appName)
    {
        // Bypasses Report, which logs at info level, so the failure is logged as an error.
        Log.Error("下载失败，点击下载区域重新下载");
        example.PrintMessage("下载失败，点击下载区域重新下载");
    }

    public void OnDownloadFinished(long totalBytes, string fileName, string appName) =>
        Report("下载完成，点击下载区域重新下载");

    public void OnInstalled(string fileName, string appName) => Report("安装完成，点击下载区域打开");

    /// <summary>
    /// PrintMessage does nothing when the presenter has no label; the log line is then the only
    /// output.
    /// </summary>
    private void Report(string line)
    {
        Log.Info(line);
        example.PrintMessage(line);
    }
}
