/*
 * Starts the game in a throwaway GameWorld and checks how start-up ends: with a fresh save on an
 * empty folder, or with a named fault when a data table is absent. The save is read back with
 * .NET's own NRBF decoder rather than the game's loader, so the file has to follow the format
 * itself.
 */
using System.Formats.Nrbf;
using Backstage.Engine;
using Backstage.GameState;

namespace Backstage.Tests.Startup;

[Collection("Engine")]
public sealed class StartupTests
{
    [Fact]
    public void A_first_start_on_an_empty_folder_writes_a_fresh_company_the_standard_decoder_reads()
    {
        using var dir = new GameWorld();
        {
            dir.LoadScene(SceneNames.Title);
            Assert.NotNull(GameManager.instance);
            Assert.Null(GameManager.instance!.startupError);

            using var file = File.OpenRead(dir.PathOf("zrbase.dat"));
            var root = (ClassRecord)NrbfDecoder.Decode(file);
            Assert.Equal("BaseData", root.TypeName.Name);
            var members = root.MemberNames.ToList();
            Assert.Equal(29, members.Count);
            // Member order is part of the check, because Take(8) compares names and positions
            // together.
            Assert.Equal(new[] { "firstSave", "language", "companyName", "bPoint", "mPoint", "cPoint", "goldPoint", "selGroup_Index" }, members.Take(8));
            Assert.Equal(100, root.GetInt32("bPoint"));
            Assert.Equal(5000, root.GetInt32("mPoint"));
            Assert.Equal(100, root.GetInt32("cPoint"));
            Assert.Equal(0, root.GetInt32("goldPoint"));
            Assert.Equal(-1, root.GetInt32("selGroup_Index"));
        }
    }

    [Fact]
    public void A_missing_data_table_stops_start_up_with_the_table_named()
    {
        string assets = Path.Combine(Path.GetTempPath(), "backstage-assets-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(assets);
        // Leaves out one table and copies the rest, so the fault can come from nothing else.
        foreach (var f in Directory.GetFiles(HeadlessHost.FindAssets(), "*.txt"))
            if (Path.GetFileName(f) != "work_schedule.txt") File.Copy(f, Path.Combine(assets, Path.GetFileName(f)));
        try
        {
            using var w = new GameWorld(assetsRoot: assets);
            // Announced before the hub starts, since the error is logged during the start itself.
            w.ExpectError("work_schedule: the table is missing");
            var hub = w.StartHub();
            Assert.NotNull(hub.startupError);
            Assert.Contains("work_schedule", hub.startupError);
            Assert.Equal(hub.startupError, EngineSettings.FatalError);
        }
        finally { Directory.Delete(assets, recursive: true); }
    }
}
