using Backstage.Engine;
using Backstage.GameState;
using Backstage.Screens;

namespace Backstage.Tests.Screens;

/// <summary>The game world for the title, home and loading flows: a company written to the save folder through the hub.</summary>
internal sealed class ScreenWorld : GameWorld
{
    public ScreenWorld(DateTime? utcNow = null, IRandomSource? random = null) : base(utcNow, random) { }

    /// <summary>Registers every scene, and a bare play scene while the real one is not in the game yet.</summary>
    public static void RegisterScenes()
    {
        SceneRegistry.RegisterAll();
        if (!SceneManager.IsRegistered(SceneNames.Play))
            SceneManager.Register(SceneNames.Play, _ => new GameObject("PlayStandIn"));
    }

    public new void LoadScene(string name)
    {
        RegisterScenes();
        Host.LoadScene(name);
    }

    public string ActiveScene => SceneManager.GetActiveScene().name;

    public IdolObject AddIdol(string name, GroupObject? group = null)
    {
        var idol = new IdolObject
        {
            idolName = name, popLv = 3, births = new[] { 2004, 3, 15 }, groupIndex = group?.idGroup ?? -1,
            vocal = 40, dance = 40, beauty = 40, acting = 40, humor = 40, charm = 40, manager = 40,
        };
        var look = new IdentityObj
        {
            IdentityID = new List<int>(), IdentityAct = new List<bool>(), Identityturn = new List<int>(),
            hair = 3, hair_Tail = -1, face = 0, eye = 2, eyeBow = 2, mouth = 4, outfit = 1,
            hair_Color = new[] { 0.4f, 0.3f, 0.2f }, face_Color = new[] { 1f, 0.9f, 0.8f }, outfit_Color = new[] { 1f, 1f, 1f },
        };
        Hub.CreateIdol(idol, look);
        return idol;
    }

    public GroupObject AddGroup(string name)
    {
        var g = new GroupObject { groupName = name, teamPopLv = 1 };
        Hub.CreateGroup(g);
        Hub.InitGroupInIdol();
        return g;
    }

    /// <summary>Holds a key down for some frames (a press that outlasts a scene load), then lets it go.</summary>
    public void HoldKey(KeyCode key, int frames)
    {
        Input.FeedKey(key, true);
        Step(frames);
        Input.FeedKey(key, false);
        Step(1);
    }

    /// <summary>The company record as it stands in its file.</summary>
    public BaseData? StoredBase()
    {
        SaveFile.TryRead<BaseData>("zrbase.dat", out var b);
        return b;
    }
}
