using Backstage.Engine;

namespace Backstage.Screens;

/// <summary>Every scene of the game by name, each with the builder that lays it out.</summary>
public static class SceneRegistry
{
    public static void RegisterAll()
    {
        SceneManager.Register("OpenSC", TitlePlaceholder.Build);
    }
}

/// <summary>The title scene until the real title screen is laid out: the game's name.</summary>
internal static class TitlePlaceholder
{
    public static void Build(Scene scene)
    {
        _ = new GameObject("Title");
    }
}
