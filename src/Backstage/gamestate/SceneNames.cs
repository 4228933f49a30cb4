namespace Backstage.GameState;

/// <summary>
/// The names of the game's ten scenes, in one place, beside the game state: the hub hands over to
/// an editor by name, and a screen that loads another names it through these. The screens register
/// a builder for each name; a button whose scene is not registered yet stays locked.
/// </summary>
public static class SceneNames
{
    public const string Title = "OpenSC";
    public const string Home = "MainNew";
    public const string Loading = "LoadSC";
    public const string Play = "PlaySC";
    public const string Group = "GroupSC";
    public const string Idol = "IdolSC";
    public const string Shop = "ShopSC";
    public const string ActorRoom = "ChangeActor";
    public const string GroupEdit = "GroupEditNew";
    public const string IdolEdit = "IdolEditNew";

    public static readonly string[] All = { Title, Home, Loading, Play, Group, Idol, Shop, ActorRoom, GroupEdit, IdolEdit };
}
