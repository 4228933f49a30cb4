/*
 * Builds the animation-controller JSON files for the figures, the guests and the rating effects.
 * AnimsGenerator.Generate walks the two controller tables, asks FigureClip or GuestClip for one
 * clip per index, names it, fills its unkeyed tracks from a rest pose and saves the family as one
 * file. A Clip is a mutable builder: Keys, Wave and Neutral change it and return the same object,
 * so calls chain, and a later call on the same path and property replaces the earlier keys. Json
 * and Controller only turn the finished tracks into text.
 */
using System.Text;

namespace Backstage.AssetGen;

/// <summary>One animation clip: keyed float tracks on child paths.</summary>
public sealed class Clip
{
    /// <summary>
    /// Settable because FigureClip and GuestClip return clips with an empty name, and Generate
    /// names them afterwards.
    /// </summary>
    public string Name;
    /// <summary>
    /// In seconds. Wave, Neutral and Sit read it when they are called, so it has to be right before
    /// any track is built; changing it later does not move existing keys.
    /// </summary>
    public float Length;
    public bool Loop;
    /// <summary>
    /// Kept in the order the tracks were first asked for, which is also the order Json writes them.
    /// </summary>
    public readonly List<(string path, string prop, List<(float t, float v)> keys)> Tracks = new();

    public Clip(string name, float length, bool loop = true) { Name = name; Length = length; Loop = loop; }

    /// <summary>
    /// Finds the track or adds an empty one, and returns the live key list, so whatever the caller
    /// does to the list changes the clip. This keeps each path and property pair to a single track.
    /// </summary>
    public List<(float t, float v)> Track(string path, string prop)
    {
        foreach (var tr in Tracks) if (tr.path == path && tr.prop == prop) return tr.keys;
        var k = new List<(float, float)>();
        Tracks.Add((path, prop, k));
        return k;
    }

    /// <summary>
    /// A track counts as present once Track has created it, whatever keys it holds and however
    /// little of the clip they cover.
    /// </summary>
    public bool Has(string path, string prop) => Tracks.Any(t => t.path == path && t.prop == prop);

    /// <summary>Keys given as (time, value) pairs.</summary>
    public Clip Keys(string path, string prop, params float[] tv)
    {
        var k = Track(path, prop);
        // Replaces instead of appending, so a clip can take a preset such as Sit and then override
        // one of its tracks.
        k.Clear();
        // Keys are stored in the order given, without sorting, so callers list times upwards. A
        // last time without a value is dropped: 0, 6, 1 gives the single key (0, 6).
        for (int i = 0; i + 1 < tv.Length; i += 2) k.Add((tv[i], tv[i + 1]));
        return this;
    }

    /// <summary>A sine wave around a base value, sampled so the loop closes exactly.</summary>
    public Clip Wave(string path, string prop, float baseV, float amp, float cycles, float phase = 0, bool abs = false)
    {
        var k = Track(path, prop);
        k.Clear();
        // Eight samples per cycle, and at least eight in all: 2 cycles give n = 16, which over 0.6
        // s is a key every 0.0375 s. At this spacing a whole-cycle wave with phase 0 has keys
        // exactly on its peaks.
        int n = Math.Max(8, (int)Math.Ceiling(cycles * 8));
        // Runs to n inclusive, so there are n + 1 keys and the last lies at Length. With whole
        // cycles its value matches the first key; a fractional count would leave a jump at the
        // loop point.
        for (int i = 0; i <= n; i++)
        {
            float t = Length * i / n;
            // Phase is counted in turns, not radians: 0.25 starts at the crest and 0.5 flips the
            // sign of the wave.
            double s = Math.Sin(Math.PI * 2 * (cycles * i / n + phase));
            // Folds the lower half upwards, so each cycle makes two bumps on one side of the base:
            // 2 cycles are four hops that never dip below baseV when amp is positive.
            if (abs) s = Math.Abs(s);
            k.Add((t, baseV + amp * (float)s));
        }
        return this;
    }

    /// <summary>Holds every listed neutral value that the clip does not key, so a clip never inherits a pose.</summary>
    public Clip Neutral(IEnumerable<(string path, string prop, float v)> rest)
    {
        // Compares path and property together, so a clip that keys only a node's rotation still
        // gets that node's position and scale. Each filler is two equal keys, at 0 and at Length.
        foreach (var (p, pr, v) in rest)
            if (!Has(p, pr)) Keys(p, pr, 0, v, Length, v);
        return this;
    }

    /// <summary>
    /// Strings go in unescaped, so names, paths and properties must not contain quotes or
    /// backslashes. Numbers pass through Draw.F, which rounds away float noise: 0.03f is written as
    /// 0.03.
    /// </summary>
    public string Json()
    {
        var sb = new StringBuilder();
        sb.Append("{\"name\":\"").Append(Name).Append("\",\"length\":").Append(Draw.F(Length)).Append(",\"loop\":").Append(Loop ? "true" : "false").Append(",\"tracks\":[");
        for (int i = 0; i < Tracks.Count; i++)
        {
            var (path, prop, keys) = Tracks[i];
            if (i > 0) sb.Append(',');
            sb.Append("\n {\"path\":\"").Append(path).Append("\",\"prop\":\"").Append(prop).Append("\",\"keys\":[");
            sb.Append(string.Join(",", keys.Select(k => "{\"t\":" + Draw.F(k.t) + ",\"v\":" + Draw.F(k.v) + "}")));
            sb.Append("]}");
        }
        sb.Append("]}");
        return sb.ToString();
    }

    /// <summary>
    /// Keeps the clips in the order given, so a clip's place in the array equals its index in the
    /// family.
    /// </summary>
    public static string Controller(IEnumerable<Clip> clips) =>
        "{\"clips\":[\n" + string.Join(",\n", clips.Select(c => c.Json())) + "\n]}\n";
}

/// <summary>
/// Animator controllers: the eleven figure actions, the three guest reactions, the rating-text
/// pop and the two rating effects. Figure clips key only "body", "body/head", "body/arm_l" and
/// "body/arm_r"; every clip holds the neutral pose of whatever it does not move.
/// </summary>
public sealed class AnimsGenerator : IGenerator
{
    public string Name => "anims";

    const string B = "body", H = "body/head", AL = "body/arm_l", AR = "body/arm_r";
    /// <summary>
    /// Must stay above FigureRest: static fields are initialised in textual order, and FigureRest
    /// copies this value. Placed below it, the head's rest height would be read as 0.
    /// </summary>
    static readonly float HeadY = FigureGeometry.HeadNodeY;

    /// <summary>(figure field, resource path, clip family, clip count), in the figure's field order.</summary>
    public static readonly (string field, string path, string family, int count)[] FigureControllers =
    {
        ("_moveAni", "actor/ani_move", "move0_", 1),
        ("_idleAni", "actor/ani_idle", "idle0_", 5),
        ("_singAni", "actor/ani_sing", "sing0_", 4),
        ("_danceAni", "actor/ani_dance", "dance0_", 4),
        ("_hardAni", "actor/ani_hard", "hard0_", 3),
        ("_poseAni", "actor/ani_pose", "pose0_", 4),
        ("_chatAni", "actor/ani_chat", "chat0_", 4),
        ("_restAni", "actor/ani_rest", "rest0_", 5),
        ("_waitSit", "actor/ani_waitsit", "_waitSit0_", 4),
        ("_teachAni", "actor/ani_teach", "_teach0_", 2),
        ("_diceAni", "actor/ani_dice", "_diceMove0_", 3),
    };

    /// <summary>
    /// Same layout as FigureControllers. Each count matches the arms in GuestClip (2, 3 and 5); a
    /// larger count would repeat the last arm's motion under a new name, because those switches end
    /// in a catch-all.
    /// </summary>
    public static readonly (string field, string path, string family, int count)[] GuestControllers =
    {
        ("_idleAni", "actor/g_ani_idle", "g_idle0_", 2),
        ("_badAni", "actor/g_ani_bad", "g_bad0_", 3),
        ("_goodAni", "actor/g_ani_good", "g_good0_", 5),
    };

    /// <summary>
    /// Covers all nine tracks that figure clips use, so every figure clip is written with the same
    /// nine. If a clip starts to key another property, add its rest value here, or the other clips
    /// will leave that property unset. Scales rest at 1, not 0.
    /// </summary>
    static readonly (string, string, float)[] FigureRest =
    {
        (B, "pos.x", 0), (B, "pos.y", 0), (B, "rot", 0), (B, "scale.x", 1), (B, "scale.y", 1),
        (H, "pos.y", HeadY), (H, "rot", 0), (AL, "rot", -10), (AR, "rot", 10),
    };

    /// <summary>
    /// Writes 17 files below root, one per table row plus the three effects. Draw.SaveText creates
    /// missing folders and overwrites existing files.
    /// </summary>
    public void Generate(string root)
    {
        foreach (var (_, path, family, count) in FigureControllers)
        {
            var clips = new List<Clip>();
            for (int i = 0; i < count; i++)
            {
                var c = FigureClip(family, i);
                // Family plus index, for example "idle0_" and 2 give "idle0_2".
                c.Name = family + i;
                // Neutral comes after FigureClip has keyed its motion, so it only fills the gaps.
                clips.Add(c.Neutral(FigureRest));
            }
            Draw.SaveText(Path.Combine(root, path + ".anim.json"), Clip.Controller(clips));
        }
        foreach (var (_, path, family, count) in GuestControllers)
        {
            var clips = new List<Clip>();
            for (int i = 0; i < count; i++)
            {
                var c = GuestClip(family, i);
                c.Name = family + i;
                // Guests have their own rest pose, since their head height comes from
                // GuestsGenerator.
                clips.Add(c.Neutral(GuestsGenerator.Rest));
            }
            Draw.SaveText(Path.Combine(root, path + ".anim.json"), Clip.Controller(clips));
        }
        // The three effects arrive already named and skip Neutral, so they contain only the tracks
        // they key themselves.
        Draw.SaveText(Path.Combine(root, "stage/ani_rating_pop.anim.json"), Clip.Controller(new[] { RatingPop() }));
        Draw.SaveText(Path.Combine(root, "stage/ani_effect_happy.anim.json"), Clip.Controller(new[] { HappyEffect() }));
        Draw.SaveText(Path.Combine(root, "stage/ani_effect_sad.anim.json"), Clip.Controller(new[] { SadEffect() }));
    }

    /// <summary>Breathing bob used under most actions.</summary>
    static Clip Bob(Clip c, float amp, float cycles) =>
        c.Wave(B, "scale.y", 1, amp * 0.5f, cycles, 0.25f).Wave(H, "pos.y", HeadY, amp, cycles, 0.1f);

    /// <summary>
    /// Returns an unnamed clip holding only the moving tracks. Where Bob is used it has already
    /// filled the body's scale.y and the head's pos.y, so keying either again on that clip replaces
    /// the breathing.
    /// </summary>
    static Clip FigureClip(string family, int i)
    {
        switch (family)
        {
            // The held gestures begin and end on the same value so they loop without a jump: the
            // waving arm leaves 6 degrees and is back at 6 by 1.9 s.
            case "idle0_":
                return i switch
                {
                    0 => Bob(new Clip("", 2.4f), 0.03f, 2).Wave(H, "rot", 0, 3, 1),
                    1 => Bob(new Clip("", 3f), 0.03f, 2).Wave(B, "rot", 0, 3, 1).Wave(H, "rot", 0, -4, 1),
                    2 => Bob(new Clip("", 2.4f), 0.03f, 2).Keys(AR, "rot", 0, 6, 0.3f, 100, 0.6f, 70, 0.9f, 100, 1.2f, 70, 1.5f, 100, 1.9f, 6, 2.4f, 6), // wave hello
                    3 => new Clip("", 2f).Wave(B, "pos.y", 0, 0.08f, 2, 0, abs: true).Wave(AL, "rot", -10, -6, 2).Wave(AR, "rot", 10, 6, 2), // little hops
                    _ => Bob(new Clip("", 3.2f), 0.03f, 2).Keys(H, "rot", 0, 0, 0.8f, 12, 2.2f, 12, 3.2f, 0).Keys(AL, "rot", 0, -6, 0.8f, -30, 2.2f, -30, 3.2f, -6), // curious tilt
                };
            // The index is not used, as this family has one clip. Both arms share amplitude sign
            // and phase, so they turn the same way (-6 and 6, each plus or minus 22) instead of
            // mirroring, while the body makes four hops per loop.
            case "move0_":
                return new Clip("", 0.6f).Wave(B, "pos.y", 0, 0.09f, 2, 0, abs: true).Wave(B, "rot", 0, 3, 1)
                    .Wave(AL, "rot", -6, 22, 1).Wave(AR, "rot", 6, 22, 1).Wave(H, "rot", 0, -2, 1);
            case "sing0_":
                return i switch
                {
                    0 => Bob(new Clip("", 2f), 0.04f, 2).Wave(B, "rot", 0, 4, 1).Wave(H, "rot", 0, 6, 1)
                        .Keys(AR, "rot", 0, 100, 1, 120, 2, 100).Wave(AL, "rot", -10, -4, 2),
                    1 => Bob(new Clip("", 1.6f), 0.05f, 2).Keys(AL, "rot", 0, -110, 0.8f, -135, 1.6f, -110).Keys(AR, "rot", 0, 110, 0.8f, 135, 1.6f, 110).Wave(H, "rot", 0, 4, 1),
                    2 => new Clip("", 1.2f).Wave(B, "pos.y", 0, 0.1f, 2, 0, abs: true).Keys(AR, "rot", 0, 150, 0.3f, 80, 0.6f, 150, 0.9f, 80, 1.2f, 150).Wave(H, "rot", 0, 5, 1),
                    _ => Bob(new Clip("", 2.4f), 0.03f, 1).Keys(H, "rot", 0, 0, 0.6f, 8, 1.8f, 8, 2.4f, 0).Keys(AL, "rot", 0, -6, 0.6f, -70, 1.8f, -70, 2.4f, -6).Keys(AR, "rot", 0, 6, 0.6f, 70, 1.8f, 70, 2.4f, 6),
                };
            // In clip 0 the half-turn phase on the right arm mirrors the left: at the sine's crest
            // the arms are at -20 and 20, at its trough at -100 and 100. Clip 1 fakes a turn by
            // taking scale.x from 1 to -1 and back. Clip 2 squashes the body at 0.05 s before the
            // leap and again at 0.65 s, just after landing at 0.6 s.
            case "dance0_":
                return i switch
                {
                    0 => new Clip("", 1f).Wave(B, "pos.y", 0, 0.16f, 2, 0, abs: true).Wave(B, "rot", 0, 8, 1)
                        .Wave(AL, "rot", -60, 40, 2).Wave(AR, "rot", 60, 40, 2, 0.5f),
                    1 => new Clip("", 1.6f).Keys(B, "scale.x", 0, 1, 0.4f, 0.15f, 0.8f, -1, 1.2f, 0.15f, 1.6f, 1) // spin
                        .Wave(B, "pos.y", 0, 0.08f, 2, 0, abs: true).Keys(AL, "rot", 0, -90, 1.6f, -90).Keys(AR, "rot", 0, 90, 1.6f, 90),
                    2 => new Clip("", 1.2f).Keys(B, "pos.y", 0, 0, 0.3f, 0.45f, 0.6f, 0, 0.65f, 0, 1.2f, 0).Keys(B, "scale.y", 0, 1, 0.05f, 0.9f, 0.2f, 1.05f, 0.6f, 1, 0.65f, 0.9f, 0.8f, 1, 1.2f, 1)
                        .Keys(AL, "rot", 0, -20, 0.3f, -140, 0.6f, -20, 1.2f, -20).Keys(AR, "rot", 0, 20, 0.3f, 140, 0.6f, 20, 1.2f, 20),
                    _ => new Clip("", 1.4f).Wave(B, "pos.x", 0, 0.25f, 1).Wave(B, "rot", 0, -10, 1).Wave(B, "pos.y", 0, 0.06f, 2, 0, abs: true)
                        .Wave(AL, "rot", -45, 45, 1).Wave(AR, "rot", 45, 45, 1).Wave(H, "rot", 0, 8, 1, 0.5f),
                };
            // Squashing the body does not change the head's own pos.y track, so the squat lowers
            // the head by 0.12 at 0.6 s, the moment scale.y reaches 0.86.
            case "hard0_":
                return i switch
                {
                    0 => new Clip("", 0.8f).Wave(B, "pos.y", 0, 0.14f, 2, 0, abs: true).Wave(AL, "rot", -20, -30, 2).Wave(AR, "rot", 20, 30, 2), // jumping jacks
                    1 => new Clip("", 1.2f).Keys(B, "scale.y", 0, 1, 0.6f, 0.86f, 1.2f, 1).Keys(H, "pos.y", 0, HeadY, 0.6f, HeadY - 0.12f, 1.2f, HeadY)
                        .Keys(AL, "rot", 0, -6, 0.6f, -90, 1.2f, -6).Keys(AR, "rot", 0, 6, 0.6f, 90, 1.2f, 6), // squats
                    _ => new Clip("", 1.6f).Wave(B, "rot", 0, 12, 1).Wave(AL, "rot", -160, 10, 1).Wave(AR, "rot", 20, 10, 1).Wave(H, "rot", 0, 6, 1), // side stretch
                };
            // Unlike most families, these end in the held pose instead of returning to the start:
            // in clip 0 the right arm reaches 140 at 0.25 s and stays there until 2 s.
            case "pose0_":
                return i switch
                {
                    0 => new Clip("", 2f).Keys(B, "rot", 0, 0, 0.25f, -6, 2, -6).Keys(AR, "rot", 0, 6, 0.25f, 140, 2, 140).Keys(H, "rot", 0, 0, 0.25f, 8, 2, 8).Wave(B, "scale.y", 1, 0.01f, 2),
                    1 => new Clip("", 2f).Keys(AL, "rot", 0, -6, 0.25f, -45, 2, -45).Keys(AR, "rot", 0, 6, 0.25f, 45, 2, 45).Keys(B, "scale.y", 0, 1, 0.15f, 1.06f, 0.3f, 1, 2, 1).Wave(H, "rot", 0, 2, 1),
                    2 => new Clip("", 2f).Keys(B, "rot", 0, 0, 0.3f, 8, 2, 8).Keys(H, "rot", 0, 0, 0.3f, -12, 2, -12).Keys(AL, "rot", 0, -6, 0.3f, -120, 2, -120),
                    _ => new Clip("", 2f).Keys(B, "pos.y", 0, 0, 0.2f, 0.2f, 0.4f, 0, 2, 0).Keys(AL, "rot", 0, -6, 0.3f, -150, 2, -150).Keys(AR, "rot", 0, 6, 0.3f, 150, 2, 150),
                };
            // In clip 2 the amplitudes already have opposite signs, so the half-turn phase makes
            // the arms alternate: at the crest they are at -55 and 25, one raised as the other
            // drops.
            case "chat0_":
                return i switch
                {
                    0 => Bob(new Clip("", 1.6f), 0.03f, 2).Wave(H, "rot", 0, 4, 2),
                    1 => Bob(new Clip("", 1.6f), 0.03f, 2).Wave(AR, "rot", 50, 20, 2).Wave(H, "rot", 0, 3, 1),
                    2 => Bob(new Clip("", 2f), 0.03f, 2).Wave(AL, "rot", -40, -15, 2).Wave(AR, "rot", 40, 15, 2, 0.5f).Wave(B, "rot", 0, 3, 1),
                    _ => new Clip("", 1.2f).Wave(H, "rot", 0, 10, 1).Wave(B, "pos.y", 0, 0.05f, 2, 0, abs: true),
                };
            // The nap in clip 3 holds its tilt with pairs of equal keys, and only the small
            // scale.y wave moves.
            case "rest0_":
                return i switch
                {
                    0 => new Clip("", 4f).Keys(H, "rot", 0, 0, 1.5f, 14, 3, 14, 4, 0).Wave(B, "scale.y", 1, 0.015f, 2), // dozing off
                    1 => new Clip("", 4f).Keys(AL, "rot", 0, -6, 1, -165, 2.5f, -165, 3.5f, -6, 4, -6).Keys(AR, "rot", 0, 6, 1, 165, 2.5f, 165, 3.5f, 6, 4, 6)
                        .Keys(B, "scale.y", 0, 1, 1, 1.05f, 2.5f, 1.05f, 3.5f, 1, 4, 1), // big stretch
                    2 => new Clip("", 3f).Wave(B, "rot", 0, 5, 1).Wave(H, "rot", 0, -6, 1, 0.2f), // humming sway
                    3 => new Clip("", 4f).Keys(B, "rot", 0, 10, 4, 10).Keys(H, "rot", 0, 18, 4, 18).Wave(B, "scale.y", 1, 0.02f, 2), // slumped nap
                    _ => new Clip("", 3f).Keys(H, "rot", 0, 0, 0.8f, -16, 1.6f, -16, 2.2f, 0, 3, 0).Keys(AR, "rot", 0, 6, 0.8f, 120, 1.6f, 120, 2.2f, 6, 3, 6), // yawn
                };
            // Sit has to come first because it keys both arms. Clip 2 then replaces the right
            // arm's flat 25 with 30, 50, 30; in the other order Sit would wipe that motion out.
            case "_waitSit0_":
                // seated: the body is lowered and squashed a little, hands resting
                return i switch
                {
                    0 => Sit(new Clip("", 3f)).Wave(H, "rot", 0, 3, 1),
                    1 => Sit(new Clip("", 2.4f)).Wave(H, "rot", 0, 6, 2),
                    2 => Sit(new Clip("", 3f)).Keys(AR, "rot", 0, 30, 1.5f, 50, 3, 30),
                    _ => Sit(new Clip("", 3.6f)).Keys(H, "rot", 0, 0, 1.2f, -10, 2.4f, -10, 3.6f, 0),
                };
            case "_teach0_":
                return i switch
                {
                    0 => Bob(new Clip("", 1.6f), 0.03f, 2).Keys(AR, "rot", 0, 120, 0.4f, 135, 0.8f, 120, 1.2f, 135, 1.6f, 120).Wave(H, "rot", 0, 4, 1),
                    _ => Bob(new Clip("", 2f), 0.03f, 2).Keys(AL, "rot", 0, -30, 1, -60, 2, -30).Keys(AR, "rot", 0, 30, 1, 60, 2, 30).Keys(H, "rot", 0, 0, 0.5f, 6, 1.5f, -6, 2, 0),
                };
            // Also catches any family name without a case of its own. One folded cycle in clip 0
            // gives two hops of 0.2 in 0.8 s.
            default: // "_diceMove0_"
                return i switch
                {
                    0 => new Clip("", 0.8f).Wave(B, "pos.y", 0, 0.2f, 1, 0, abs: true).Keys(AR, "rot", 0, 90, 0.4f, 160, 0.8f, 90).Keys(AL, "rot", 0, -40, 0.8f, -40),
                    1 => new Clip("", 1f).Wave(B, "rot", 0, 10, 2).Wave(AL, "rot", -100, 30, 2).Wave(AR, "rot", 100, 30, 2, 0.5f),
                    _ => new Clip("", 1.2f).Wave(B, "pos.y", 0, 0.12f, 2, 0, abs: true).Wave(H, "rot", 0, 8, 1).Keys(AL, "rot", 0, -130, 1.2f, -130).Keys(AR, "rot", 0, 130, 1.2f, 130),
                };
        }
    }

    /// <summary>
    /// Keys four tracks flat over the clip's whole length, replacing whatever they held, and leaves
    /// the head free for the caller to move.
    /// </summary>
    static Clip Sit(Clip c) => c.Keys(B, "pos.y", 0, -0.12f, c.Length, -0.12f).Keys(B, "scale.y", 0, 0.9f, c.Length, 0.9f)
        .Keys(AL, "rot", 0, -25, c.Length, -25).Keys(AR, "rot", 0, 25, c.Length, 25);

    // guest clips key "body" and "body/head" of the guest layout
    static Clip GuestClip(string family, int i)
    {
        const string GB = "body", GH = "body/head";
        // Position keys are absolute, so head motion is written as an offset from this height, as
        // in hy - 0.08 for the slump.
        float hy = GuestsGenerator.HeadY;
        // The last arm serves "g_good0_". Folded waves double the count here too: the jump makes
        // two leaps in 0.6 s, and the nodding clip eight small bounces in 1 s.
        return family switch
        {
            "g_idle0_" => i == 0
                ? new Clip("", 2.6f).Wave(GB, "rot", 0, 3, 1).Wave(GH, "rot", 0, -3, 1)
                : new Clip("", 2f).Wave(GB, "scale.y", 1, 0.02f, 2).Wave(GH, "pos.y", hy, 0.02f, 2),
            "g_bad0_" => i switch
            {
                0 => new Clip("", 1.2f).Wave(GH, "rot", 0, 12, 3), // head shake
                1 => new Clip("", 1.6f).Keys(GH, "pos.y", 0, hy, 0.4f, hy - 0.08f, 1.6f, hy - 0.08f).Keys(GH, "rot", 0, 0, 0.4f, -14, 1.6f, -14).Keys(GB, "scale.y", 0, 1, 0.4f, 0.94f, 1.6f, 0.94f), // slump
                _ => new Clip("", 1f).Wave(GB, "pos.x", 0, 0.04f, 4).Wave(GH, "rot", 0, 4, 2), // fidget
            },
            _ => i switch
            {
                0 => new Clip("", 0.6f).Wave(GB, "pos.y", 0, 0.22f, 1, 0, abs: true), // jump
                1 => new Clip("", 0.8f).Wave(GB, "pos.y", 0, 0.12f, 2, 0, abs: true).Wave(GB, "rot", 0, 6, 1), // bounce and sway
                2 => new Clip("", 1.2f).Wave(GB, "rot", 0, 12, 1).Wave(GH, "rot", 0, 8, 1), // wave side to side
                3 => new Clip("", 0.5f).Keys(GB, "scale.y", 0, 1, 0.1f, 0.9f, 0.25f, 1.08f, 0.5f, 1).Keys(GB, "pos.y", 0, 0, 0.1f, 0, 0.25f, 0.3f, 0.5f, 0), // spring
                _ => new Clip("", 1f).Wave(GH, "rot", 0, 10, 2).Wave(GB, "pos.y", 0, 0.06f, 4, 0, abs: true), // nodding along
            },
        };
    }

    static Clip RatingPop()
    {
        // pops up over the head, holds, then floats away and fades
        var c = new Clip("rating_pop", 1.4f, loop: false);
        // Overshoots to 1.25 at 0.12 s and settles at 1 by 0.22 s. The scale.y keys must stay
        // identical, or the text would stretch.
        c.Keys("", "scale.x", 0, 0.2f, 0.12f, 1.25f, 0.22f, 1f, 1.4f, 1f);
        c.Keys("", "scale.y", 0, 0.2f, 0.12f, 1.25f, 0.22f, 1f, 1.4f, 1f);
        // The fastest late rise, 4.1 to 4.4, falls in the same 1.0 to 1.4 s as the alpha fade.
        c.Keys("", "pos.y", 0, 3.8f, 0.22f, 4.0f, 1.0f, 4.1f, 1.4f, 4.4f);
        // Starts and ends at 0, so this one-shot clip finishes invisible.
        c.Keys("", "alpha", 0, 0, 0.08f, 1, 1.0f, 1, 1.4f, 0);
        return c;
    }

    /// <summary>
    /// A one-shot that grows with a slight overshoot to 1.1 while rising from 2.4 to 2.8. It is
    /// fully opaque from 0.1 to 0.9 s and gone at 1.2 s.
    /// </summary>
    static Clip HappyEffect()
    {
        var c = new Clip("effect_happy", 1.2f, loop: false);
        c.Keys("", "scale.x", 0, 0.5f, 0.2f, 1.1f, 0.4f, 1f, 1.2f, 1.05f);
        c.Keys("", "scale.y", 0, 0.5f, 0.2f, 1.1f, 0.4f, 1f, 1.2f, 1.05f);
        c.Keys("", "pos.y", 0, 2.4f, 1.2f, 2.8f);
        c.Keys("", "alpha", 0, 0, 0.1f, 1, 0.9f, 1, 1.2f, 0);
        return c;
    }

    /// <summary>
    /// Sinks from 3.9 to 3.65 instead of rising, and has no scale track, so this clip leaves the
    /// size untouched.
    /// </summary>
    static Clip SadEffect()
    {
        var c = new Clip("effect_sad", 1.4f, loop: false);
        c.Keys("", "pos.y", 0, 3.9f, 0.3f, 3.7f, 1.4f, 3.65f);
        // Sways 0.05 to each side at even 0.35 s steps and comes back to the centre as the alpha
        // reaches 0.
        c.Keys("", "pos.x", 0, 0, 0.35f, 0.05f, 0.7f, -0.05f, 1.05f, 0.05f, 1.4f, 0);
        c.Keys("", "alpha", 0, 0, 0.2f, 1, 1.1f, 1, 1.4f, 0);
        return c;
    }
}
