using System.Globalization;
using System.Text.Json;

namespace Backstage.Engine;

/// <summary>What a track drives on the object its path names.</summary>
public enum AnimProperty { PosX, PosY, Rot, ScaleX, ScaleY, Alpha, Tint, Sprite, Active }

/// <summary>One key of a track: a time in seconds and a number, or a text for the stepped kinds.</summary>
public sealed class AnimKey
{
    public float t;
    public float v;
    public string? s;
    // resolved on first use: the tint colour or the sprite the text names
    internal Color tint;
    internal bool tintOk;
    internal Sprite? sprite;
    internal bool spriteResolved;
}

/// <summary>The keys of one property of one child, in time order.</summary>
public sealed class AnimTrack
{
    public string path = "";
    public AnimProperty prop;
    public AnimKey[] keys = Array.Empty<AnimKey>();

    public bool IsStepped => prop is AnimProperty.Tint or AnimProperty.Sprite or AnimProperty.Active;

    /// <summary>The key in force at time t for the stepped kinds: the last key at or before t (the first before it).</summary>
    public AnimKey? StepAt(float t)
    {
        if (keys.Length == 0) return null;
        AnimKey k = keys[0];
        for (int i = 1; i < keys.Length && keys[i].t <= t; i++) k = keys[i];
        return k;
    }

    /// <summary>The value at time t: linear between keys, held before the first and after the last.</summary>
    public float ValueAt(float t)
    {
        if (keys.Length == 0) return 0f;
        if (t <= keys[0].t) return keys[0].v;
        for (int i = 1; i < keys.Length; i++)
        {
            var b = keys[i];
            if (t > b.t) continue;
            var a = keys[i - 1];
            float span = b.t - a.t;
            return span <= 0f ? b.v : a.v + (b.v - a.v) * ((t - a.t) / span);
        }
        return keys[^1].v;
    }
}

/// <summary>A clip: its length in seconds, whether it loops, and its tracks.</summary>
public sealed class AnimationClip
{
    public string name = "";
    public float length;
    public bool loop;
    public AnimTrack[] tracks = Array.Empty<AnimTrack>();
}

/// <summary>
/// A list of clips; the animator's integer parameter "AniIndex" picks which one plays.
/// </summary>
public sealed class AnimatorController
{
    public const string IndexParameter = "AniIndex";

    public string name = "";
    public AnimationClip[] clips = Array.Empty<AnimationClip>();

    /// <summary>
    /// Loads "NAME.anim.json" under the resources root (cached by path; null when missing or unreadable).
    /// The file is one object holding the clips in index order:
    /// <code>
    /// {"clips":[{"name":"idle_0","length":1.0,"loop":true,
    ///   "tracks":[{"path":"body/arm_l","prop":"rot","keys":[{"t":0,"v":0},{"t":0.5,"v":8},{"t":1.0,"v":0}]}]}]}
    /// </code>
    /// "path" is the child path from the animated object, names joined by "/" ("" is the object itself).
    /// "prop" is one of pos.x, pos.y (local position), rot (degrees about z), scale.x, scale.y, alpha
    /// (alpha of the sprite renderer's or image's tint on that child), tint ("s": "#RRGGBBAA"),
    /// sprite ("s": "sheetpath#cellname" or "picturepath") and active ("v": 0 hides, 1 shows).
    /// Numbers are linear between keys; tint, sprite and active step (the last key reached holds).
    /// "t" is seconds from the clip's start. A clip changes only the children and properties it names.
    /// </summary>
    public static AnimatorController? Load(string path)
    {
        return Resources.LoadCustom("anim.json:" + path, () =>
        {
            string? file = Resources.FilePath(path, "anim.json");
            if (file == null) { Log.Warn($"animator controller {path} not found"); return null; }
            try { return Parse(File.ReadAllText(file), path); }
            catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or KeyNotFoundException)
            {
                Log.Error($"animator controller {path} could not be read: {e.Message}");
                return null;
            }
        });
    }

    /// <summary>Reads a controller from its JSON text (see <see cref="Load"/>). Throws on malformed JSON.</summary>
    public static AnimatorController Parse(string json, string name = "")
    {
        using var doc = JsonDocument.Parse(json);
        var ctl = new AnimatorController { name = name };
        var clips = new List<AnimationClip>();
        foreach (var c in doc.RootElement.GetProperty("clips").EnumerateArray())
        {
            var clip = new AnimationClip
            {
                name = c.TryGetProperty("name", out var n) ? n.GetString() ?? "" : "",
                loop = c.TryGetProperty("loop", out var l) && l.ValueKind == JsonValueKind.True,
            };
            var tracks = new List<AnimTrack>();
            float lastKey = 0f;
            if (c.TryGetProperty("tracks", out var ts))
                foreach (var t in ts.EnumerateArray())
                {
                    string prop = t.TryGetProperty("prop", out var p) ? p.GetString() ?? "" : "";
                    if (!TryProp(prop, out var kind))
                    {
                        Log.Warn($"animator controller {name}: clip {clip.name} has an unknown property '{prop}'; track skipped");
                        continue;
                    }
                    var keys = new List<AnimKey>();
                    if (t.TryGetProperty("keys", out var ks))
                        foreach (var k in ks.EnumerateArray())
                            keys.Add(new AnimKey
                            {
                                t = k.TryGetProperty("t", out var kt) ? kt.GetSingle() : 0f,
                                v = k.TryGetProperty("v", out var kv) ? kv.GetSingle() : 0f,
                                s = k.TryGetProperty("s", out var kss) ? kss.GetString() : null,
                            });
                    // keys play in time order whatever order the file lists them (a stable sort keeps equal times as listed)
                    var sorted = keys.OrderBy(k => k.t).ToArray();
                    if (sorted.Length > 0) lastKey = MathF.Max(lastKey, sorted[^1].t);
                    tracks.Add(new AnimTrack
                    {
                        path = t.TryGetProperty("path", out var tp) ? tp.GetString() ?? "" : "",
                        prop = kind,
                        keys = sorted,
                    });
                }
            clip.tracks = tracks.ToArray();
            clip.length = c.TryGetProperty("length", out var len) ? len.GetSingle() : lastKey;
            if (!(clip.length >= 0f) || float.IsInfinity(clip.length)) clip.length = lastKey;
            clips.Add(clip);
        }
        ctl.clips = clips.ToArray();
        return ctl;
    }

    private static bool TryProp(string prop, out AnimProperty kind)
    {
        switch (prop)
        {
            case "pos.x": kind = AnimProperty.PosX; return true;
            case "pos.y": kind = AnimProperty.PosY; return true;
            case "rot": kind = AnimProperty.Rot; return true;
            case "scale.x": kind = AnimProperty.ScaleX; return true;
            case "scale.y": kind = AnimProperty.ScaleY; return true;
            case "alpha": kind = AnimProperty.Alpha; return true;
            case "tint": kind = AnimProperty.Tint; return true;
            case "sprite": kind = AnimProperty.Sprite; return true;
            case "active": kind = AnimProperty.Active; return true;
            default: kind = default; return false;
        }
    }

    public override string ToString() => string.Format(CultureInfo.InvariantCulture, "AnimatorController({0}, {1} clips)", name, clips.Length);
}
