/*
 * Checks the content build's side of downloads: what DlcCatalogue generates for a scene marked as
 * downloadable, and whether the committed catalogue is up to date. The first test generates into a
 * GenContext with a temporary bundle folder, then compares the catalogue row with the packed file.
 * The second runs all content generators and compares their output with the content folder.
 */
using System.Security.Cryptography;
using DLCSystem;
using Herdlands.ContentBuild;
using Herdlands.Engine;
using Herdlands.Engine.Bundles;
using Herdlands.Engine.Documents;
using Herdlands.Game.Tests.Content;

namespace Herdlands.Game.Tests.Downloads;

public class CatalogueBuildTests
{
    [Fact]
    public void A_downloadable_scene_is_packed_listed_with_its_size_and_checksum_offered_by_the_menu_and_left_out_of_the_build()
    {
        using var host = new TestHost();
        Log.EchoToConsole = false;
        DocumentTypes.RegisterAssembly(typeof(GameSetup).Assembly);
        UiSprites.Install();
        foreach (var name in HillsFixture.SoundNames()) if (Assets.Get<SoundClip>(name) == null) Assets.Register(new SoundClip(name, 0.5f));
        var content = HillsFixture.ContentFolder();
        var bundles = Directory.CreateTempSubdirectory("herdlands-bundles-").FullName;
        try
        {
            // A hills scene standing in for a downloadable one.
            var ctx = new GenContext(content) { BundleFolder = bundles };
            ctx.DownloadScenes.Add("scenes/FOX_HILLS.json");
            // Fills the context's output, bundle folder and build list, so everything below must
            // be read after this call.
            new DlcCatalogue().Generate(ctx);
            Assert.Empty(ctx.Errors);

            var config = (DLCConfig)new DocumentReader(new DocumentLayer(ctx.Output)).ReadData(DlcCatalogue.Path, typeof(DLCConfig));
            var row = Assert.Single(config.dlcList);
            var file = Path.Combine(bundles, DlcCatalogue.Project, "fox_hills" + DLCManager.ServerSuffix);
            var bytes = File.ReadAllBytes(file);
            // The row has to describe the packed file itself, byte count and lower-case hex
            // checksum, because the downloader judges what it receives by these values.
            Assert.Equal(("fox_hills", bytes.LongLength, Convert.ToHexStringLower(SHA256.HashData(bytes))), (row.name, row.size, row.sha256));
            var bundle = Bundle.Open(file, out var error);
            Assert.True(bundle != null, error);
            Assert.Equal(new[] { "scenes/FOX_HILLS.json" }, bundle!.ScenePaths);

            // The mission stays on the menu although its scene is not in the build list.
            Assert.Contains(MenuScene.AllowedMissions(ctx), m => m.animal == DataController.animal.FOX && m.location == DataController.location.HILLS);
            Assert.DoesNotContain("scenes/FOX_HILLS.json", ctx.BuildScenes);
        }
        finally { Directory.Delete(bundles, true); }
    }

    [Fact]
    public void The_committed_catalogue_is_what_the_content_build_makes()
    {
        var content = HillsFixture.ContentFolder();
        var result = ContentGenerators.Run(content);
        Assert.Empty(result.Errors);
        // Guards the next check, which could otherwise pass simply because no catalogue was
        // generated.
        Assert.Contains(DlcCatalogue.Path, result.Files.Keys);
        Assert.DoesNotContain(DlcCatalogue.Path, result.Differences(content));
    }
}
