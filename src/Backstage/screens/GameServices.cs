using Backstage.Engine;
using Backstage.GameState;
using Backstage.Online;

namespace Backstage.Screens;

/// <summary>
/// The two objects every scene leans on: the game-state hub and the online connection. The title
/// makes them as objects of its own scene (a second copy of either removes itself and leaves the
/// live one in place); a game scene started on its own (--scene) gets them made the same way first,
/// so any screen can be opened alone on the company of the data folder.
/// </summary>
public static class GameServices
{
    /// <summary>Lays out both objects, as the title does.</summary>
    public static void Make()
    {
        UseGameChooser();
        MakeHub();
        MakeConnection();
    }

    /// <summary>Makes whichever of the two is not alive yet.</summary>
    public static void EnsureMade()
    {
        UseGameChooser();
        if (GameManager.instance == null) MakeHub();
        if (CloudManager.instance == null) MakeConnection();
    }

    /// <summary>The desktop gallery shows the game's own picture chooser.</summary>
    private static void UseGameChooser()
        => Platform.DesktopImageGallery.DefaultChooserFactory ??= () => Stage.WidgetPrefabs.BuildPictureChooser();

    /// <summary>The hub's object, with the audio source the buttons' click sound plays through.</summary>
    private static void MakeHub()
    {
        var hub = new GameObject("GameManager");
        hub.AddComponent<AudioSource>().playOnAwake = false;
        var gm = hub.AddComponent<GameManager>();
        // the title's layout values: no advert stands in the way of the top bar's menu, so its
        // button always opens the menu (with the flag set the button would do nothing)
        gm.isADs = false;
    }

    private static void MakeConnection() => new GameObject("CloudManager").AddComponent<CloudManager>();
}
