using System.Numerics;
using DLCSystem;
using Herdlands.Engine;
using Herdlands.Engine.UI;
using Herdlands.Game;
using Button = Herdlands.Engine.UI.Button;
using Text = Herdlands.Engine.UI.Text;

namespace Herdlands.ContentBuild;

/// <summary>
/// The menu's part in downloadable scenes: the bundle manager's creator with the server settings, and on every
/// animal card the download offer, the progress panel with its cancel button and the check that decides, each
/// time the card is shown, whether the offer is needed (the scene is neither built in nor on the device).
/// </summary>
public static class MenuDownloads
{
    /// <summary>Where the bundles are fetched from: the tools file server as the README starts it. A release sets its own address here.</summary>
    public const string ServerUrl = "http://127.0.0.1:8080";

    public static void AddCreator(SceneObject main)
    {
        var creator = main.AddComponent<DLCManagerCreator>();
        creator.dlcUrl = ServerUrl;
        creator.projectName = DlcCatalogue.Project;
        creator.isDebug = false;
    }

    /// <summary>Covers the card with the offer and the panel; both start hidden, the check shows what is needed.</summary>
    public static void AddTo(UiRect card, ButtonAnimal entry, float radius)
    {
        var t = card.Transform;
        var downloader = card.Owner.AddComponent<DLCDownloader>();
        var check = card.Owner.AddComponent<CheckForDownloadDlc>();
        var scene = card.Owner.AddComponent<SampleLoadScene>();

        // The offer: the whole card, so a scene that is not here cannot be chosen by mistake.
        var offer = UiBuild.Image(t, "Download", new Color(0.02f, 0.03f, 0.04f, 0.55f));
        offer.Box().Stretch();
        offer.cornerRadius = radius;
        var button = offer.Owner.AddComponent<Button>();
        button.targetGraphic = offer;
        var pill = UiBuild.Image(offer.Transform, "Pill", Color.White, null, raycastTarget: false);
        pill.useAccent = true;
        pill.Box().Place(UiAnchor.BottomCenter, UiAnchor.BottomCenter, new Vector2(0, -80), new Vector2(168, 44));
        pill.cornerRadius = 22;
        var word = UiBuild.Label(pill.Transform, "Label", "", 22, TextAlign.MiddleCenter, UiTheme.TextOnAccent, bold: true).Localized("MENU_DOWNLOAD");
        word.Box().Stretch();
        word.wrap = false;
        var error = UiBuild.Label(offer.Transform, "Error", "", 14, TextAlign.UpperCenter, new Color(1f, 0.78f, 0.7f, 1f));
        error.Box().StretchHorizontally(160, 8, 8, 8, fromBottom: true);
        button.onClick.Add(downloader, nameof(DLCDownloader.DownloadFile));

        // The panel while the bundle arrives: bar, percentage, amounts and a way out.
        var frame = UiBuild.Image(t, "Downloading", new Color(0.05f, 0.06f, 0.08f, 0.96f));
        frame.Box().Stretch();
        frame.cornerRadius = radius;
        var percent = UiBuild.Label(frame.Transform, "Percent", "0% ", 30, TextAlign.MiddleCenter, UiTheme.Text, bold: true);
        percent.Box().StretchHorizontally(44, 40, 8, 8);
        percent.wrap = false;
        var bar = UiBuild.Slider(frame.Transform, "Progress", max: 100, length: 168, thickness: 16);
        bar.Box().Place(UiAnchor.TopCenter, UiAnchor.TopCenter, new Vector2(0, 96), new Vector2(168, 16));
        bar.interactable = false;
        // A bar, not a control: no handle to grab.
        bar.handleRect!.Owner.SetActive(false);
        var amounts = UiBuild.Label(frame.Transform, "Amounts", "", 15, TextAlign.MiddleCenter, UiTheme.TextDim);
        amounts.Box().StretchHorizontally(122, 24, 6, 6);
        amounts.wrap = false;
        var cancel = UiBuild.Button(frame.Transform, "Cancel", "", accent: false, width: 132, height: 40);
        cancel.Transform.Find("Label")!.Owner.GetComponent<Text>()!.Localized("MENU_DOWNLOAD_CANCEL");
        cancel.Box().Place(UiAnchor.BottomCenter, UiAnchor.BottomCenter, new Vector2(0, -14), new Vector2(132, 40));
        cancel.onClick.Add(downloader, nameof(DLCDownloader.CancelDownload));

        downloader.initMode = DLCDownloader.InitMode.Other;
        downloader.progressBar = bar;
        downloader.progressText = percent;
        downloader.bytesText = amounts;
        downloader.errorText = error;
        downloader.downloadButton = offer.Owner;
        downloader.downloadFrame = frame.Owner;
        // Once the bundle is in place the card's check takes the controls away.
        downloader.onDownloaded.Add(check, nameof(CheckForDownloadDlc.Init));

        check.buttonAnimal = entry;
        check.DLCdownloader = downloader;
        check.sampleLoadScene = scene;
        check.downloadButton = offer.Owner;
        check.downloadFrame = frame.Owner;
        offer.Owner.SetActive(false);
        frame.Owner.SetActive(false);
    }
}
