/*
 * Checks how a failed save reaches the player: a save returns false, SaveFaults holds a message
 * for it, and a LogObject popup shows that message on a later host step. Most tests provoke the
 * failure with Refuse, which blocks the temporary file a save writes first, then step the world
 * and look at the popup. The message is held in static state outside the hub and the popup, so it
 * can wait for a popup that does not exist yet. Other tests cover the wording per cause, the
 * shop's own save, and the start-up check of the data folder.
 */
using Backstage.Engine;
using Backstage.GameState;
using Backstage.Stage;
using Backstage.Tests.Screens;
using Backstage.Tests.Widgets;

namespace Backstage.Tests.Saves;

[Collection("Engine")]
public class SaveFaultTests
{
    /// <summary>Makes the folder refuse new files of that name (as a read-only folder does), or takes the refusal back.</summary>
    private static void Refuse(GameWorld w, string file, bool on)
    {
        // A folder standing where the temporary file should go makes creating that file fail with
        // an access error, which is why the popup text is later checked for the permission
        // wording. Taking it back needs an earlier refusal, since Directory.Delete throws when the
        // folder is absent.
        string tmp = w.PathOf(file + ".tmp");
        if (on)
        {
            Directory.CreateDirectory(tmp);
            w.ExpectError("save file " + file + " could not be written");
        }
        else Directory.Delete(tmp);
    }

    [Fact]
    public void A_failed_save_is_told_once_per_fault_in_the_message_popup_and_retried_at_the_next_save()
    {
        using var w = new WidgetWorld();
        var log = WidgetPrefabs.BuildLogPopup(w.Canvas);
        w.Host.Step(1);
        Assert.False(log.gameObject.activeSelf);

        Refuse(w, "zridol.dat", true);
        Refuse(w, "zrgroup.dat", true);
        // The save only records the fault and returns false. The popup opens in the step that
        // follows, so the step must come before the assertions.
        Assert.False(w.Hub.SaveIdolData());
        w.Host.Step(1);
        Assert.True(log.gameObject.activeSelf);
        Assert.StartsWith(SaveFaults.Title, log.comment!.text);
        Assert.Contains("권한", log.comment.text);
        log.ClickColse();

        // the same fault again, in this file or another: not told again
        Assert.False(w.Hub.SaveIdolData());
        // The group file has not failed before, yet it stays quiet because its cause matches the
        // one already told.
        Assert.False(w.Hub.SaveGroupData());
        w.Host.Step(2);
        Assert.False(log.gameObject.activeSelf);

        // every save still tries: once the files can be written the fault is over, and a new one is told again
        Refuse(w, "zridol.dat", false);
        Refuse(w, "zrgroup.dat", false);
        // Both files are written here, so neither is still failing when the idol file is refused
        // again.
        Assert.True(w.Hub.SaveIdolData());
        Assert.True(w.Hub.SaveGroupData());
        Refuse(w, "zridol.dat", true);
        Assert.False(w.Hub.SaveIdolData());
        w.Host.Step(1);
        Assert.True(log.gameObject.activeSelf);
    }

    [Fact]
    public void A_file_deleted_while_its_save_failed_does_not_silence_a_later_fault()
    {
        using var w = new WidgetWorld();
        var log = WidgetPrefabs.BuildLogPopup(w.Canvas);
        // SaveOrder writes only when there is a goal set; with null it would take the delete path
        // and could not fail on the temporary file.
        w.Hub.orderObj = new OrderObject();
        Refuse(w, "zrOrder.dat", true);
        Assert.False(w.Hub.SaveOrder());
        w.Host.Step(1);
        Assert.True(log.gameObject.activeSelf);
        log.ClickColse();

        // the season ends: its goal file goes, and with it the save that was failing
        w.Hub.orderObj = null;
        // The refusal on zrOrder.dat is still in place, so true can only come from the delete
        // path. That path must also end the recorded fault, or the idol failure below, having the
        // same cause, would go untold.
        Assert.True(w.Hub.SaveOrder());
        Assert.False(File.Exists(w.PathOf("zrOrder.dat")));

        // days later the same kind of fault in another file is a new fault, told again
        Refuse(w, "zridol.dat", true);
        Assert.False(w.Hub.SaveIdolData());
        w.Host.Step(1);
        Assert.True(log.gameObject.activeSelf);
        Assert.StartsWith(SaveFaults.Title, log.comment!.text);
    }

    [Theory]
    [InlineData(SceneNames.Title)]
    [InlineData(SceneNames.Home)]
    [InlineData(SceneNames.Shop)]
    [InlineData(SceneNames.Group)]
    [InlineData(SceneNames.Idol)]
    [InlineData(SceneNames.ActorRoom)]
    [InlineData(SceneNames.GroupEdit)]
    [InlineData(SceneNames.IdolEdit)]
    public void Every_screen_that_saves_tells_a_failed_save_where_it_happened(string scene)
    {
        using var w = new ScreenWorld();
        w.StartHub();
        var group = w.AddGroup("은하수");
        var idol = w.AddIdol("하늘", group);
        // The base record names a group and an idol that exist, and is saved before the scene
        // loads.
        w.Hub.basedata!.selGroup_Index = group.idGroup;
        w.Hub.basedata.selIdol_index = idol.idIdol;
        Assert.True(w.Hub.SaveBaseData());
        w.LoadScene(scene);
        w.Step(3);
        Assert.Equal(scene, w.ActiveScene);

        Refuse(w, "zridol.dat", true);
        Assert.False(w.Hub.SaveIdolData());
        w.Step(2);
        // An object can be active itself under an inactive parent, so activeInHierarchy is what
        // tells that the popup is really on screen. Other popups may be open too; one with the
        // fault title is enough.
        var shown = Component.FindObjectsOfType<LogObject>().Where(l => l.gameObject.activeInHierarchy).ToList();
        Assert.Contains(shown, l => l.comment!.text.StartsWith(SaveFaults.Title, StringComparison.Ordinal));
    }

    [Fact]
    public void A_fault_in_a_scene_without_a_popup_waits_for_one_and_never_covers_the_screens_own_message()
    {
        using var w = new WidgetWorld();
        Refuse(w, "zrbase.dat", true);
        Assert.False(w.Hub.SaveBaseData());
        w.Host.Step(3);                                // nobody to show it

        var log = WidgetPrefabs.BuildLogPopup(w.Canvas);
        log.SetTextOnly("그룹 이름을 입력하세요");       // the screen is showing a message of its own
        // The pending fault must survive these steps: it is neither shown over the open message
        // nor dropped, and appears one step after the close.
        w.Host.Step(2);
        Assert.Equal("그룹 이름을 입력하세요", log.comment!.text);
        log.ClickColse();
        w.Host.Step(1);
        Assert.True(log.gameObject.activeSelf);
        Assert.StartsWith(SaveFaults.Title, log.comment.text);
    }

    [Theory]
    [InlineData("access", "저장 폴더에 쓸 권한이 없습니다.")]
    [InlineData("28", "저장 공간이 부족합니다.")]          // no space left on the disk
    [InlineData("122", "저장 공간이 부족합니다.")]         // over the quota
    [InlineData("30", "저장 폴더가 읽기 전용입니다.")]      // a read-only disk
    [InlineData("5", "저장 파일을 쓰는 중에 문제가 생겼습니다.")]
    public void The_message_says_why_the_save_failed(string error, string why)
    {
        // The numbers are Linux error codes carried in the exception's HResult, so on other
        // systems the cases return without checking anything.
        if (!OperatingSystem.IsLinux()) return;
        using var w = new GameWorld();
        Exception e = error == "access" ? new UnauthorizedAccessException() : new IOException("fault", int.Parse(error));
        SaveFaults.Failed("zrbase.dat", SaveFaults.ReasonOf(e));
        Assert.Equal(SaveFaults.Title + "\n" + why + "\n다음 저장 때 다시 시도합니다.", SaveFaults.TakeMessage());
        // Taking the message also clears it, so a second take gives null.
        Assert.Null(SaveFaults.TakeMessage());
    }

    [Fact]
    public void The_shop_save_returns_whether_it_wrote()
    {
        using var w = new WidgetWorld();
        var shop = new GameObject("shop").AddComponent<ShopManager>();
        Assert.True(shop.SaveShopItem());
        Refuse(w, "zrShop.dat", true);
        Assert.False(shop.SaveShopItem());
        // No step has run and no popup exists, so the message is still waiting.
        Assert.True(SaveFaults.HasMessage);
    }

    [Fact]
    public void A_shop_file_that_cannot_be_read_is_left_as_it_is()
    {
        using var w = new WidgetWorld();
        var first = new GameObject("shop").AddComponent<ShopManager>();
        // Marks the items as bought so that a default list written over the file would show up in
        // the byte comparison.
        first.list_shopItem.ForEach(i => i.isBuy = true);
        Assert.True(first.SaveShopItem());
        byte[] bought = File.ReadAllBytes(w.PathOf("zrShop.dat"));
        w.ExpectError("save file zrShop.dat could not be read");
        w.ExpectError("save file zrShop.dat was not written: it could not be read");
        // FileShare.None makes other opens fail while this handle lives, so the second shop must
        // be both created and saved inside the block.
        using (new FileStream(w.PathOf("zrShop.dat"), FileMode.Open, FileAccess.ReadWrite, FileShare.None))
        {
            var shop = new GameObject("shop").AddComponent<ShopManager>();
            Assert.False(shop.SaveShopItem());
        }
        Assert.Equal(bought, File.ReadAllBytes(w.PathOf("zrShop.dat")));
        // A file that could not be opened is not moved aside either, unlike one whose content was
        // read and found bad.
        Assert.Empty(SaveFile.KeptAside("zrShop.dat"));
    }

    [Theory]
    [InlineData("a file")]
    [InlineData("under a file")]
    public void A_data_folder_that_cannot_be_made_stops_the_game_with_code_3_and_says_why(string where)
    {
        using var dir = new GameWorld();
        Directory.CreateDirectory(dir.Dir);
        string file = dir.PathOf("plain");
        File.WriteAllText(file, "x");
        // Neither target can become a folder: one is itself a plain file, the other has a plain
        // file as its parent.
        string target = where == "a file" ? file : Path.Combine(file, "saves");
        string? problem = Program.DataFolderProblem(target);
        Assert.NotNull(problem);
        Assert.Contains(target, problem);
        Assert.Equal(Program.DataFolderExitCode, Program.Main(new[] { "--data-dir", target }));
        // Pins the number itself, as the line before would still pass if the constant changed.
        Assert.Equal(3, Program.DataFolderExitCode);
        Assert.Null(Program.DataFolderProblem(dir.PathOf("fresh")));
    }
}
