using Keys = Microsoft.Xna.Framework.Input.Keys;

namespace Backstage.Engine;

/// <summary>MonoGame keys as the game's key codes.</summary>
public static class KeyMap
{
    private static readonly KeyCode[] Table = Build();

    /// <summary>The game's code of a MonoGame key; <see cref="KeyCode.None"/> for keys the game does not use.</summary>
    public static KeyCode From(Keys key) => (uint)key < (uint)Table.Length ? Table[(int)key] : KeyCode.None;

    private static KeyCode[] Build()
    {
        var t = new KeyCode[256];
        void Map(Keys k, KeyCode c) => t[(int)k] = c;
        Map(Keys.Escape, KeyCode.Escape);
        Map(Keys.Enter, KeyCode.Return);
        Map(Keys.Back, KeyCode.Backspace);
        Map(Keys.Delete, KeyCode.Delete);
        Map(Keys.Tab, KeyCode.Tab);
        Map(Keys.Space, KeyCode.Space);
        Map(Keys.Left, KeyCode.LeftArrow);
        Map(Keys.Right, KeyCode.RightArrow);
        Map(Keys.Up, KeyCode.UpArrow);
        Map(Keys.Down, KeyCode.DownArrow);
        Map(Keys.Home, KeyCode.Home);
        Map(Keys.End, KeyCode.End);
        Map(Keys.LeftShift, KeyCode.LeftShift);
        Map(Keys.RightShift, KeyCode.RightShift);
        Map(Keys.LeftControl, KeyCode.LeftControl);
        Map(Keys.RightControl, KeyCode.RightControl);
        Map(Keys.LeftAlt, KeyCode.LeftAlt);
        Map(Keys.RightAlt, KeyCode.RightAlt);
        // the Korean/English key arrives as one of these, depending on the system's keyboard layer
        Map(Keys.Kana, KeyCode.HangulToggle);
        Map(Keys.ImeConvert, KeyCode.HangulToggle);
        for (int i = 0; i < 12; i++) Map(Keys.F1 + i, KeyCode.F1 + i);
        for (int i = 0; i < 26; i++) Map(Keys.A + i, KeyCode.A + i);
        for (int i = 0; i < 10; i++) Map(Keys.D0 + i, KeyCode.Alpha0 + i);
        return t;
    }
}
