using Backstage.Engine;
using Backstage.GameState;

namespace Backstage.Tests.Widgets;

/// <summary>The game world with the hub as the game makes it and a screen canvas for widgets.</summary>
internal sealed class WidgetWorld : GameWorld
{
    public readonly Transform Canvas;

    public WidgetWorld(bool audio = false)
    {
        StartHub(audio);
        Canvas = UiFactory.Canvas("Canvas").transform;
    }

    /// <summary>An idol with a look record (and traits when asked), registered and saved by the hub.</summary>
    public IdolObject AddIdol(string name, int level = 1, bool rare = false, GroupObject? group = null, params int[] traits)
    {
        var idol = new IdolObject
        {
            idolName = name, popLv = level, births = new[] { 2004, 3, 15 }, groupIndex = group?.idGroup ?? -1,
            vocal = 40, dance = 40, beauty = 40, acting = 40, humor = 40, charm = 40, manager = 40,
        };
        var look = new IdentityObj
        {
            rareNum = rare ? 1 : 0, IdentityID = traits.ToList(), IdentityAct = traits.Select(_ => false).ToList(),
            Identityturn = traits.Select(_ => 0).ToList(), hair = 3, hair_Tail = -1, face = 0, eye = 2, eyeBow = 2, mouth = 4, outfit = 1,
            hair_Color = new[] { 0.4f, 0.3f, 0.2f }, face_Color = new[] { 1f, 0.9f, 0.8f }, outfit_Color = new[] { 1f, 1f, 1f },
        };
        Hub.CreateIdol(idol, look);
        return idol;
    }

    public GroupObject AddGroup(string name, int level = 1)
    {
        var g = new GroupObject { groupName = name, teamPopLv = level };
        Hub.CreateGroup(g);
        Hub.InitGroupInIdol();
        return g;
    }

    /// <summary>A picture file in the save folder, w x h, one colour.</summary>
    public string Photo(string file, int w, int h)
    {
        var rgba = new byte[w * h * 4];
        for (int i = 0; i < rgba.Length; i += 4) { rgba[i] = 200; rgba[i + 1] = 100; rgba[i + 2] = 50; rgba[i + 3] = 255; }
        string path = PathOf(file);
        Directory.CreateDirectory(Dir);
        File.WriteAllBytes(path, Backstage.Tests.Engine.TinyPng.Encode(w, h, rgba));
        return path;
    }
}
