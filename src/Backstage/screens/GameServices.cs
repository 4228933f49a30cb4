using Backstage.Engine;
using Backstage.GameState;

namespace Backstage.Screens;

/// <summary>
/// The two objects every scene leans on: the game-state hub and the online connection. The title
/// makes them as objects of its own scene; a game scene started on its own (--scene) gets them made
/// the same way first, so any screen can be opened alone on the company of the data folder.
/// </summary>
public static class GameServices
{
    /// <summary>Lays out the hub's object (with the audio source the buttons' click sound plays through).</summary>
    public static void Make()
    {
        var hub = new GameObject("GameManager");
        hub.AddComponent<AudioSource>().playOnAwake = false;
        hub.AddComponent<GameManager>();
    }

    /// <summary>Makes them unless a live hub is already there (a scene loaded from another scene).</summary>
    public static void EnsureMade()
    {
        if (GameManager.instance != null) return;
        Make();
    }
}
