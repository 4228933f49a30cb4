using Backstage.Engine;
using Backstage.GameState;
using Backstage.LookAt;
using Backstage.Platform;
using Backstage.Stage;
using Backstage.Tests.Screens;

namespace Backstage.Tests.Editors;

/// <summary>A chooser a test drives: it records what it was asked and answers when told.</summary>
internal sealed class ScriptedChooser : IPictureChooser
{
    public bool IsOpen;
    public int Opened;
    public string? StartFolder;
    public string? Problem;
    private Action<string?>? _done;

    public void Open(string title, string startFolder, Action<string?> done) { IsOpen = true; Opened++; StartFolder = startFolder; Problem = null; _done = done; }
    public void Close() { IsOpen = false; _done = null; }
    public void ShowProblem(string message) => Problem = message;

    /// <summary>The player takes a file (the gallery checks it; a refused file leaves the chooser open).</summary>
    public void Pick(string path) => _done?.Invoke(path);
    public void Cancel() => _done?.Invoke(null);
}

/// <summary>
/// The picture editors headless: a company in a scratch save folder, the desktop gallery with a
/// scripted chooser, and photo-like pictures drawn in code into a folder outside the save folder
/// (as a player's own pictures would be).
/// </summary>
internal sealed class EditWorld : IDisposable
{
    public readonly ScreenWorld W = new();
    public readonly ScriptedChooser Chooser = new();
    public readonly DesktopImageGallery Gallery;
    public GameManager Hub => W.Hub;
    public HeadlessHost Host => W.Host;
    /// <summary>The player's own picture folder (not the save folder).</summary>
    public readonly string Outside;

    /// <param name="gallery">A gallery of the test's own (one whose photo folder refuses writes), or the desktop's.</param>
    public EditWorld(DesktopImageGallery? gallery = null)
    {
        if (gallery != null) FileImageGallery.Current = gallery;
        Gallery = (DesktopImageGallery)FileImageGallery.Current;
        Gallery.chooserFactory = () => Chooser;
        Outside = Path.GetFullPath(Path.Combine(W.Dir, "..", Path.GetFileName(W.Dir) + "-pictures"));
        Directory.CreateDirectory(Outside);
        W.StartHub();
    }

    /// <summary>A photo-like PNG drawn in code, in the player's own folder.</summary>
    public string Photo(string name = "photo.png", int width = 400, int height = 300, int seed = 7)
        => SamplePhoto.WritePng(Outside, name, width, height, seed);

    public GroupObject GroupWithPhoto(string? photo)
    {
        var g = W.AddGroup("별빛");
        W.Hub.SelectGroup(g.idGroup);
        if (photo != null) g.path_Portrait = photo;
        Hub.SaveGroupData();
        Hub.calledStage = GAME_STAGE.GAME_GROUP;
        return g;
    }

    public IdolObject IdolWithPhoto(string? photo, bool rare = false)
    {
        var idol = W.AddIdol("하늘");
        if (photo != null) idol.path_Portrait = photo;
        if (rare) Hub.GetIdentityObj(idol.idIdol)!.rareNum = 1;
        Hub.basedata!.selIdol_index = idol.idIdol;
        Hub.SaveBaseData();
        Hub.SaveIdolData();
        Hub.calledStage = GAME_STAGE.GAME_IDOL;
        return idol;
    }

    public void Open(string scene)
    {
        W.LoadScene(scene);
        Host.Step(2);
        Settle();
    }

    /// <summary>Frames until no panel slides.</summary>
    public void Settle()
    {
        Host.StepUntil(() => UnityLike.All<MovingGameObject>().All(m => !m.isMoving), 600);
        Host.Step(2);
    }

    /// <summary>Taps a UI element where it stands on the screen, then settles.</summary>
    public void Tap(Component c)
    {
        Assert.True(c.gameObject.activeInHierarchy, c.name + " is not shown");
        W.Tap(c);
        Settle();
    }

    /// <summary>Taps the shown button of that name.</summary>
    public void Tap(string buttonName) => Tap(GameWorld.Button(buttonName));

    public static Vector2 Centre(Component c) => GameWorld.ScreenCentre(c);

    public void Drag(Vector2 from, Vector2 to, int frames = 10) { Host.Drag(from, to, frames); Host.Step(1); }

    /// <summary>Removes a save file, so a later write of it shows.</summary>
    public void Forget(string file)
    {
        foreach (var f in Directory.GetFiles(W.Dir, file + "*")) File.Delete(f);
    }

    public bool Written(string file) => W.Saved(file);

    public GroupObject StoredGroup(int id)
    {
        SaveFile.TryRead<List<GroupObject>>("zrgroup.dat", out var list);
        return list!.Single(g => g.idGroup == id);
    }

    public IdolObject StoredIdol(int id)
    {
        SaveFile.TryRead<List<IdolObject>>("zridol.dat", out var list);
        return list!.Single(i => i.idIdol == id);
    }

    public void Dispose()
    {
        W.Dispose();
        try { Directory.Delete(Outside, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
