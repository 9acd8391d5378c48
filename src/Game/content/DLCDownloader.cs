using System.Collections;
using System.Globalization;
using Herdlands.Engine;
using Herdlands.Engine.Bundles;
using Herdlands.Engine.UI;
using Slider = Herdlands.Engine.UI.Slider;
using Text = Herdlands.Engine.UI.Text;
using LocalizationController = Herdlands.Game.LocalizationController;

namespace DLCSystem;

/// <summary>
/// Fetches one bundle into the device folder with a progress bar, percentage and amounts, cancel and errors; can
/// open the bundle at once to check it. The transfer runs off the main thread and only stores plain values;
/// widgets and events change in the frame update.
/// </summary>
public class DLCDownloader : Component
{
    public enum InitMode { On_Start = 0, Other = 1 }

    /// <summary>Text keys: the amounts as they arrive ("{0}" is "received / total"), and the states.</summary>
    public const string ReceivedKey = "DLC_RECEIVED", ReceivedDoneKey = "DLC_RECEIVED_DONE", CanceledKey = "DLC_CANCELED",
        UnpackingKey = "DLC_UNPACKING", CompletedKey = "DLC_COMPLETED";

    /// <summary>What the entry says about a failure; the details go to the log.</summary>
    public static string FaultKey(TransferFault fault) => fault switch
    {
        TransferFault.NoSpace => "DLC_ERROR_SPACE",
        TransferFault.Folder => "DLC_ERROR_FOLDER",
        TransferFault.Server or TransferFault.Catalogue => "DLC_ERROR_SERVER",
        TransferFault.Damaged => "DLC_ERROR_DAMAGED",
        _ => "DLC_ERROR_NETWORK",
    };

    public InitMode initMode = InitMode.On_Start;
    public string bundleName = "";
    public bool showBytes = true;
    public bool onStart;
    public bool loadBundle;
    public Slider? progressBar;
    public Text? progressText;
    public Text? bytesText;
    /// <summary>Why the last download failed, shown with the download button; cleared when a download starts.</summary>
    public Text? errorText;
    public SceneObject? finishedButton;
    public SceneObject? downloadButton;
    public SceneObject? downloadFrame;
    public EventList onDownloaded = new();
    public EventList onBundleLoaded = new();
    public EventList onError = new();

    [NotSerialized] public string uri = "";
    [NotSerialized] public float progress;
    [NotSerialized] public string bytes = "";
    [NotSerialized] public bool downloading, finished, loadingBundle, cancelled;
    [NotSerialized] public string savePath = "";
    [NotSerialized] public string fileName = "";
    [NotSerialized] public DLCContent? currentDLC;
    [NotSerialized] public BundleOpenOperation? bundleRequest;
    [NotSerialized] public BundleTransfer? client;
    /// <summary>The last error, for tests and the log.</summary>
    [NotSerialized] public string? lastError;

    CancellationTokenSource? cancel;
    Task<TransferResult>? transfer;

    protected override void OnFirstActive()
    {
        if (initMode == InitMode.On_Start) Init();
    }

    /// <summary>Leaving the screen stops the transfer, as the cancel button does.</summary>
    protected override void OnDisabled()
    {
        if (transfer == null) return;
        CancelDownload();
    }

    public void Init()
    {
        Log.Info("DLCDownloader start");
        if (progressBar != null)
        {
            if (progressBar.maxValue != 100) progressBar.maxValue = 100;
            progressBar.value = 0;
        }
        var manager = DLCManager.Instance;
        currentDLC = manager.FoundDLC(bundleName);
        uri = manager.GetDLCUrl(bundleName);
        var path = manager.GetDLCPath(bundleName);
        savePath = path != null ? Path.GetDirectoryName(path) ?? "" : "";
        fileName = path != null ? Path.GetFileName(path) : "";
        if (savePath.Length > 0)
        {
            try { Directory.CreateDirectory(savePath); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Warning($"DLCDownloader: {BundleTransfer.DiskMessage(e, savePath, 0)}"); }
        }
        if (onStart) DownloadFile();
        Log.Info("Test: " + savePath + "/" + fileName);
    }

    /// <summary>Starts the transfer; bound to the download button.</summary>
    public void DownloadFile()
    {
        if (transfer != null) return;
        if (downloadButton != null) downloadButton.SetActive(false);
        if (downloadFrame != null) downloadFrame.SetActive(true);
        if (errorText != null) errorText.text = "";
        cancelled = false;
        finished = false;
        progress = 0;
        bytes = "";
        string? problem = null;
        if (currentDLC == null) problem = $"'{bundleName}' is not in the catalogue of downloads";
        else if (!Uri.TryCreate(uri, UriKind.Absolute, out _)) problem = $"no download address is set for '{bundleName}' ({uri})";
        if (problem != null)
        {
            transfer = Task.FromResult(TransferResult.Fail(problem, TransferFault.Catalogue));
            return;
        }
        client = new BundleTransfer();
        cancel = new CancellationTokenSource();
        var c = client;
        var token = cancel.Token;
        var target = Path.Combine(savePath, fileName);
        var expect = currentDLC!.row.Expectation;
        var source = new Uri(uri);
        transfer = Task.Run(() => c.RunAsync(source, target, expect, token));
        downloading = true;
    }

    /// <summary>Cancels the transfer; the download is offered again at once.</summary>
    public void CancelDownload()
    {
        cancelled = true;
        cancel?.Cancel();
        if (downloadFrame != null) downloadFrame.SetActive(false);
        if (downloadButton != null) downloadButton.SetActive(true);
    }

    protected override void OnUpdate()
    {
        if (transfer != null)
        {
            if (client != null) Progress(client.Received, client.Total);
            if (transfer.IsCompleted) Completed(transfer.IsCompletedSuccessfully ? transfer.Result : TransferResult.Fail(transfer.Exception?.GetBaseException().Message ?? "the download stopped", TransferFault.Network));
        }
        if (downloading)
        {
            if (progressBar != null) progressBar.value = progress;
            if (progressText != null) progressText.text = progress.ToString(CultureInfo.InvariantCulture) + "% ";
            if (showBytes && bytesText != null) bytesText.text = Amounts(bytes);
        }
        if (finished)
        {
            finished = false;
            if (cancelled)
            {
                if (bytesText != null) bytesText.text = LocalizationController.Tr(CanceledKey);
                if (progressText != null) progressText.text = "0 %";
            }
            else
            {
                if (!loadBundle && finishedButton != null && !finishedButton.ActiveSelf)
                {
                    finishedButton.SetActive(true);
                    if (downloadButton != null) downloadButton.SetActive(false);
                    if (downloadFrame != null) downloadFrame.SetActive(false);
                }
                // The last progress seen may be short of the end; the file is whole.
                if (progressBar != null) progressBar.value = progressBar.maxValue;
                if (bytesText != null) bytesText.text = LocalizationController.Tr(ReceivedDoneKey);
                if (progressText != null) progressText.text = "100 %";
                if (loadBundle && currentDLC != null && currentDLC.IsDownloaded) StartRoutine(LoadCurrentBundle());
            }
        }
        if (loadingBundle && bundleRequest != null)
        {
            float p = bundleRequest.Progress * 100f;
            if (progressBar != null) progressBar.value = p;
            if (progressText != null) progressText.text = ((int)p).ToString(CultureInfo.InvariantCulture) + "% ";
            if (showBytes && bytesText != null) bytesText.text = LocalizationController.Tr(UnpackingKey);
        }
    }

    /// <summary>The amounts in the table's words; a pattern broken by a translation shows the amounts alone.</summary>
    static string Amounts(string bytes)
    {
        var pattern = LocalizationController.Tr(ReceivedKey);
        try { return string.Format(CultureInfo.InvariantCulture, pattern, bytes); }
        catch (FormatException) { return bytes; }
    }

    /// <summary>Percent in whole numbers and the amounts in kilobytes of 1000 bytes, both truncated.</summary>
    public void Progress(long received, long total)
    {
        if (total <= 0) return;
        progress = received * 100 / total;
        bytes = (received / 1000).ToString(CultureInfo.InvariantCulture) + " / " + (total / 1000).ToString(CultureInfo.InvariantCulture);
    }

    void Completed(TransferResult result)
    {
        transfer = null;
        cancel?.Dispose();
        cancel = null;
        // A cancel that came too late to stop anything still leaves a whole, checked bundle: keep it.
        if (result.Outcome == TransferOutcome.Completed) cancelled = false;
        if (cancelled || result.Outcome == TransferOutcome.Cancelled)
        {
            Log.Info("Canceled");
            cancelled = true;
            downloading = false;
            finished = true;
            return;
        }
        if (result.Outcome == TransferOutcome.Failed)
        {
            Fail("Download error! Info: ", result.Error ?? "unknown", result.Fault);
            return;
        }
        Log.Info("Completed");
        downloading = false;
        finished = true;
        onDownloaded.Invoke();
    }

    void Fail(string logPrefix, string why, TransferFault fault)
    {
        lastError = why;
        Log.Error(logPrefix + why);
        downloading = false;
        if (errorText != null) errorText.text = LocalizationController.Tr(FaultKey(fault));
        if (downloadFrame != null) downloadFrame.SetActive(false);
        if (downloadButton != null) downloadButton.SetActive(true);
        onError.Invoke();
    }

    /// <summary>Opens the downloaded bundle to check it; one that does not open is deleted and the download offered again.</summary>
    public IEnumerator LoadCurrentBundle()
    {
        var dlc = currentDLC!;
        bundleRequest = Bundle.OpenAsync(dlc.Path);
        loadingBundle = true;
        yield return bundleRequest;
        dlc.AssetBundle = bundleRequest.Bundle;
        loadingBundle = false;
        if (dlc.AssetBundle == null)
        {
            dlc.DeleteFile();
            Fail("Failed to load bundle ", dlc.Name, TransferFault.Damaged);
            yield break;
        }
        FinishLoading();
    }

    public void FinishLoading()
    {
        if (progressBar != null) progressBar.value = progressBar.maxValue;
        if (progressText != null) progressText.text = "100% ";
        if (showBytes && bytesText != null) bytesText.text = LocalizationController.Tr(CompletedKey);
        if (finishedButton != null) finishedButton.SetActive(true);
        if (downloadButton != null) downloadButton.SetActive(false);
        if (downloadFrame != null) downloadFrame.SetActive(false);
        onBundleLoaded.Invoke();
    }
}

/// <summary>
/// On an animal entry: works out the entry's bundle name and shows the download controls when its scene is
/// neither built in nor on the device (and the catalogue offers it).
/// </summary>
public class CheckForDownloadDlc : Component
{
    public enum InitMode { ON_Enable = 0, On_Start = 1, Other = 2 }

    public string bundleName = "testgamescene";
    public SceneObject? downloadFrame;
    public SceneObject? downloadButton;
    public InitMode initMode = InitMode.ON_Enable;
    public Herdlands.Game.ButtonAnimal? buttonAnimal;
    public DLCDownloader? DLCdownloader;
    public SampleLoadScene? sampleLoadScene;

    protected override void OnFirstActive()
    {
        if (initMode == InitMode.On_Start) Init();
    }

    protected override void OnEnabled()
    {
        if (initMode == InitMode.ON_Enable) Init();
    }

    public void Init()
    {
        var data = Herdlands.Game.DataController.Instance;
        if (buttonAnimal == null || data == null) return;
        bundleName = (buttonAnimal.buttonAnimal + "_" + data.currentLocation).ToLowerInvariant();
        if (DLCdownloader != null) DLCdownloader.bundleName = bundleName;
        if (sampleLoadScene != null) sampleLoadScene.bundleName = bundleName;
        // A transfer in progress keeps its controls as they are.
        if (DLCdownloader is { downloading: true }) return;
        if (initMode is InitMode.ON_Enable or InitMode.Other) DLCdownloader?.Init();
        var manager = DLCManager.Instance;
        bool show = !manager.IsDLCDownloaded(bundleName)
                    && !Herdlands.Game.Loading.IsContain(bundleName.ToUpperInvariant())
                    && manager.FoundDLC(bundleName) != null;
        if (downloadFrame != null) downloadFrame.SetActive(false);
        if (downloadButton != null) downloadButton.SetActive(show);
    }
}
