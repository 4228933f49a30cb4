using System.Text;

namespace Backstage.Engine;

/// <summary>
/// The two-set Korean keyboard (dubeolsik) in software: Latin letters typed on any keyboard map
/// to jamo (r ㄱ, k ㅏ, s ㄴ ...; shift gives the tense consonants and ㅒ ㅖ) and are composed into
/// syllables as they come. <see cref="Composing"/> is the syllable being built, shown in the field;
/// a finished syllable is handed back by <see cref="Type"/>. Backspace takes back the last jamo.
/// A plain class, so it can be tested and used without the engine.
/// </summary>
public sealed class HangulComposer
{
    // compatibility jamo, in the order of the syllable formula
    private const string Initials = "ㄱㄲㄴㄷㄸㄹㅁㅂㅃㅅㅆㅇㅈㅉㅊㅋㅌㅍㅎ";
    private const string Medials = "ㅏㅐㅑㅒㅓㅔㅕㅖㅗㅘㅙㅚㅛㅜㅝㅞㅟㅠㅡㅢㅣ";
    private const string Finals = "\0ㄱㄲㄳㄴㄵㄶㄷㄹㄺㄻㄼㄽㄾㄿㅀㅁㅂㅄㅅㅆㅇㅈㅊㅋㅌㅍㅎ";

    private static readonly Dictionary<char, char> Keys = new()
    {
        ['r'] = 'ㄱ', ['R'] = 'ㄲ', ['s'] = 'ㄴ', ['e'] = 'ㄷ', ['E'] = 'ㄸ', ['f'] = 'ㄹ', ['a'] = 'ㅁ', ['q'] = 'ㅂ', ['Q'] = 'ㅃ',
        ['t'] = 'ㅅ', ['T'] = 'ㅆ', ['d'] = 'ㅇ', ['w'] = 'ㅈ', ['W'] = 'ㅉ', ['c'] = 'ㅊ', ['z'] = 'ㅋ', ['x'] = 'ㅌ', ['v'] = 'ㅍ', ['g'] = 'ㅎ',
        ['k'] = 'ㅏ', ['o'] = 'ㅐ', ['O'] = 'ㅒ', ['i'] = 'ㅑ', ['j'] = 'ㅓ', ['p'] = 'ㅔ', ['P'] = 'ㅖ', ['u'] = 'ㅕ', ['h'] = 'ㅗ',
        ['y'] = 'ㅛ', ['n'] = 'ㅜ', ['b'] = 'ㅠ', ['m'] = 'ㅡ', ['l'] = 'ㅣ',
    };

    private static readonly Dictionary<(char, char), char> VowelPairs = new()
    {
        [('ㅗ', 'ㅏ')] = 'ㅘ', [('ㅗ', 'ㅐ')] = 'ㅙ', [('ㅗ', 'ㅣ')] = 'ㅚ',
        [('ㅜ', 'ㅓ')] = 'ㅝ', [('ㅜ', 'ㅔ')] = 'ㅞ', [('ㅜ', 'ㅣ')] = 'ㅟ', [('ㅡ', 'ㅣ')] = 'ㅢ',
    };

    private static readonly Dictionary<(char, char), char> FinalPairs = new()
    {
        [('ㄱ', 'ㅅ')] = 'ㄳ', [('ㄴ', 'ㅈ')] = 'ㄵ', [('ㄴ', 'ㅎ')] = 'ㄶ', [('ㄹ', 'ㄱ')] = 'ㄺ', [('ㄹ', 'ㅁ')] = 'ㄻ',
        [('ㄹ', 'ㅂ')] = 'ㄼ', [('ㄹ', 'ㅅ')] = 'ㄽ', [('ㄹ', 'ㅌ')] = 'ㄾ', [('ㄹ', 'ㅍ')] = 'ㄿ', [('ㄹ', 'ㅎ')] = 'ㅀ', [('ㅂ', 'ㅅ')] = 'ㅄ',
    };

    // the syllable being built, as the jamo typed (so backspace can take back one at a time)
    private char _initial;                 // '\0' when none
    private readonly List<char> _vowel = new();   // one or two
    private readonly List<char> _final = new();   // none, one or two

    /// <summary>True for a key the composer takes (a Latin letter).</summary>
    public static bool IsKey(char c) => Keys.ContainsKey(c) || Keys.ContainsKey(char.ToLowerInvariant(c));

    /// <summary>The jamo of a Latin key, or '\0'.</summary>
    public static char JamoOf(char c)
    {
        if (Keys.TryGetValue(c, out var j)) return j;
        return Keys.TryGetValue(char.ToLowerInvariant(c), out j) ? j : '\0';
    }

    private static bool IsVowel(char j) => Medials.IndexOf(j) >= 0;

    /// <summary>The syllable (or lone jamo) being composed; empty when nothing is.</summary>
    public string Composing => _composing ??= Build();

    // made once per change: a text box shows it every frame
    private string? _composing;

    private string Build()
    {
        char v = Vowel(), f = Final();
        if (_initial != '\0' && v != '\0')
        {
            int l = Initials.IndexOf(_initial), m = Medials.IndexOf(v), t = f == '\0' ? 0 : Finals.IndexOf(f);
            return ((char)(0xAC00 + (l * 21 + m) * 28 + t)).ToString();
        }
        if (_initial != '\0') return _initial.ToString();
        if (v != '\0') return v.ToString();
        return "";
    }

    public bool IsComposing => _initial != '\0' || _vowel.Count > 0;

    private char Vowel() => _vowel.Count == 0 ? '\0' : _vowel.Count == 1 ? _vowel[0] : VowelPairs[(_vowel[0], _vowel[1])];
    private char Final() => _final.Count == 0 ? '\0' : _final.Count == 1 ? _final[0] : FinalPairs[(_final[0], _final[1])];

    /// <summary>
    /// Types one Latin key. Returns the text finished by it (a syllable that can take nothing
    /// more), or "" when the key only changed <see cref="Composing"/>. A key that is not a letter
    /// finishes the syllable and comes back after it unchanged.
    /// </summary>
    public string Type(char key)
    {
        char j = JamoOf(key);
        if (j == '\0') return Commit() + key;
        var done = new StringBuilder();
        if (IsVowel(j)) TypeVowel(j, done); else TypeConsonant(j, done);
        return done.ToString();
    }

    /// <summary>Types a whole string of keys; returns everything finished (not what is still composing).</summary>
    public string TypeAll(string keys)
    {
        var sb = new StringBuilder();
        foreach (char c in keys) sb.Append(Type(c));
        return sb.ToString();
    }

    private void TypeVowel(char j, StringBuilder done)
    {
        _composing = null;
        if (_final.Count > 0)
        {
            // the last final consonant starts the next syllable: 안 + ㅕ -> 아 + 녀
            char moved = _final[^1];
            _final.RemoveAt(_final.Count - 1);
            done.Append(Commit());
            _initial = moved;
            _vowel.Add(j);
            return;
        }
        if (_vowel.Count == 1 && VowelPairs.ContainsKey((_vowel[0], j))) { _vowel.Add(j); return; }
        if (_vowel.Count > 0) done.Append(Commit());
        else if (_initial == '\0') { }
        _vowel.Add(j);
    }

    private void TypeConsonant(char j, StringBuilder done)
    {
        _composing = null;
        if (_initial != '\0' && _vowel.Count > 0)
        {
            if (_final.Count == 0 && Finals.IndexOf(j) > 0) { _final.Add(j); return; }
            if (_final.Count == 1 && FinalPairs.ContainsKey((_final[0], j))) { _final.Add(j); return; }
        }
        done.Append(Commit());
        _initial = j;
    }

    /// <summary>Takes back the last jamo typed; false when nothing was being composed (the field deletes a character instead).</summary>
    public bool Backspace()
    {
        _composing = null;
        if (_final.Count > 0) { _final.RemoveAt(_final.Count - 1); return true; }
        if (_vowel.Count > 0) { _vowel.RemoveAt(_vowel.Count - 1); return true; }
        if (_initial != '\0') { _initial = '\0'; return true; }
        return false;
    }

    /// <summary>Finishes the syllable being composed and returns it (empty when there was none).</summary>
    public string Commit()
    {
        string s = Composing;
        Reset();
        return s;
    }

    /// <summary>Drops the syllable being composed.</summary>
    public void Reset() { _initial = '\0'; _vowel.Clear(); _final.Clear(); _composing = null; }
}
