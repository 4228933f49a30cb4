namespace Backstage.Engine;

/// <summary>The playing clip of an animator, as code waiting on it reads it.</summary>
public readonly struct AnimatorStateInfo
{
    private readonly string? _name;

    /// <summary>
    /// Time since the clip started, in clip lengths. A looping clip keeps counting (1.5 is half-way
    /// through its second pass); a one-shot clip stops at 1 and holds there.
    /// </summary>
    public readonly float normalizedTime;
    /// <summary>The clip's length in seconds.</summary>
    public readonly float length;
    public readonly bool loop;

    internal AnimatorStateInfo(string name, float normalizedTime, float length, bool loop)
    {
        _name = name;
        this.normalizedTime = normalizedTime;
        this.length = length;
        this.loop = loop;
    }

    /// <summary>The playing clip's name ("" when nothing plays).</summary>
    public string name => _name ?? "";
    public bool IsName(string name) => _name != null && _name == name;
}

/// <summary>
/// Plays one clip of its controller on its object's tree: the clip the integer parameter "AniIndex"
/// selects. Assigning a controller (even the same one again) or changing a parameter restarts the
/// clip at time 0 at once, so a wait checked in that frame already sees the new clip at 0; an
/// object shown again starts over too. Each frame, after LateUpdate, the clip advances by the frame
/// time times <see cref="speed"/> and its keys are applied (the first frame after a restart applies
/// time 0 without advancing); a disabled animator holds its pose.
/// When a clip keys both the tint and the alpha of one graphic, the alpha is applied last.
/// </summary>
public class Animator : Component
{
    private AnimatorController? _controller;
    // parameters belong to the controller: a new one starts with every parameter at 0
    private List<KeyValuePair<string, int>> _ints = new();
    private float _time;
    private bool _fresh = true;
    private AnimationClip? _clip;
    // resolved when the clip is first applied, so a tree built after the controller was set is found
    private Binding[]? _bindings;

    /// <summary>Playback rate: 1 is real time, 0 holds the pose.</summary>
    public float speed = 1f;

    private static readonly HashSet<string> Reported = new();
    // enabled animators on active objects, stepped by the frame loop after LateUpdate
    private static readonly List<Animator> Playing = new();
    private static readonly List<Animator> Snapshot = new();
    // which frame step last advanced an animator (0: not since it was enabled)
    private static int _stepCount;
    private int _steppedAt;

    internal static void ResetAll()
    {
        Playing.Clear();
        Snapshot.Clear();
        Reported.Clear();
        _stepCount = 0;
    }

    /// <summary>What one track drives: the object its path reached, and its graphic for the colour kinds.</summary>
    private struct Binding
    {
        public AnimTrack track;
        public Transform target;
        public IAnimatableGraphic? graphic;
    }

    public AnimatorController? runtimeAnimatorController
    {
        get => _controller;
        set
        {
            _controller = value;
            _ints = new List<KeyValuePair<string, int>>();
            Restart();
        }
    }

    public void SetInteger(string name, int value)
    {
        for (int i = 0; i < _ints.Count; i++)
        {
            if (_ints[i].Key != name) continue;
            if (_ints[i].Value == value) return;
            _ints[i] = new KeyValuePair<string, int>(name, value);
            Restart();
            return;
        }
        _ints.Add(new KeyValuePair<string, int>(name, value));
        if (value != 0) Restart();
    }

    public int GetInteger(string name)
    {
        foreach (var p in _ints) if (p.Key == name) return p.Value;
        return 0;
    }

    /// <summary>The playing clip (there is one layer: any other index reads as nothing playing).</summary>
    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layerIndex)
    {
        var clip = _clip;
        if (layerIndex != 0 || clip == null) return new AnimatorStateInfo("", 0f, 0f, false);
        return new AnimatorStateInfo(clip.name, Normalized(clip, _time), clip.length, clip.loop);
    }

    /// <summary>The clip now selected, or null without a controller or clips.</summary>
    public AnimationClip? currentClip => _clip;

    private static float Normalized(AnimationClip clip, float time)
    {
        if (clip.length <= 0f) return 1f;
        float n = time / clip.length;
        return clip.loop ? n : MathF.Min(n, 1f);
    }

    protected internal override void Awake() => Restart();

    protected internal override void OnEnable()
    {
        Restart();
        _steppedAt = 0;
        if (!Playing.Contains(this)) Playing.Add(this);
    }

    protected internal override void OnDisable() => Playing.Remove(this);
    protected internal override void OnDestroy() => Playing.Remove(this);

    /// <summary>
    /// Advances and applies every playing animator; the frame loop calls it after LateUpdate. An
    /// animator shown during this frame is applied at time 0 in this frame, so it is never drawn
    /// in the pose it had when it was hidden.
    /// </summary>
    internal static void StepAll(float deltaTime)
    {
        int step = ++_stepCount;
        // an animator shown by another one's key during this step (a touch mark a figure's clip
        // shows) is stepped in a further pass, so it too is drawn at its start in this frame
        for (int pass = 0; pass < 8; pass++)
        {
            Snapshot.Clear();
            foreach (var a in Playing) if (a._steppedAt != step) Snapshot.Add(a);
            if (Snapshot.Count == 0) break;
            foreach (var a in Snapshot)
            {
                if (a._destroyed || !a.isActiveAndEnabled || a._steppedAt == step) continue;
                a._steppedAt = step;
                try { a.Step(deltaTime); }
                catch (Exception e) { Log.Error($"{a} failed: {e}"); }
            }
        }
        Snapshot.Clear();
    }

    /// <summary>Back to time 0 of the clip the controller and "AniIndex" select; the new pose is applied with the next frame's step.</summary>
    private void Restart()
    {
        _time = 0f;
        _fresh = true;
        _clip = SelectClip();
        _bindings = null;
    }

    private AnimationClip? SelectClip()
    {
        var ctl = _controller;
        if (ctl == null || ctl.clips.Length == 0) return null;
        int index = GetInteger(AnimatorController.IndexParameter);
        if (index >= 0 && index < ctl.clips.Length) return ctl.clips[index];
        ReportOnce($"{ctl.name}#{index}", $"animator on {name}: controller {ctl.name} has no clip {index} ({ctl.clips.Length} clips); playing clip 0");
        return ctl.clips[0];
    }

    // the bindings of the clips played so far, kept while no object is made, moved, renamed or
    // destroyed anywhere (a figure switching between its clips every stage event binds each once)
    private Dictionary<AnimationClip, Binding[]>? _bound;
    private int _boundEpoch = -1;

    private Binding[] Bound(AnimationClip clip)
    {
        if (_boundEpoch != Transform.s_structureEpoch)
        {
            _bound?.Clear();
            _boundEpoch = Transform.s_structureEpoch;
        }
        if (_bound != null && _bound.TryGetValue(clip, out var kept)) return kept;
        var made = Bind(clip);
        (_bound ??= new Dictionary<AnimationClip, Binding[]>(ReferenceEqualityComparer.Instance))[clip] = made;
        return made;
    }

    private Binding[] Bind(AnimationClip clip)
    {
        var list = new Binding[clip.tracks.Length];
        int n = 0;
        var root = transform;
        foreach (var track in clip.tracks)
        {
            var target = track.path.Length == 0 ? root : root.Find(track.path);
            if (target == null)
            {
                ReportOnce($"{_controller?.name}|{clip.name}|{track.path}", $"animator on {name}: clip {clip.name} names '{track.path}', which is not there; skipped");
                continue;
            }
            IAnimatableGraphic? graphic = null;
            if (track.prop is AnimProperty.Alpha or AnimProperty.Tint or AnimProperty.Sprite)
            {
                graphic = target.gameObject.GetComponent<IAnimatableGraphic>();
                if (graphic == null)
                {
                    ReportOnce($"{_controller?.name}|{clip.name}|{track.path}|graphic", $"animator on {name}: '{track.path}' has no sprite or image for clip {clip.name}; skipped");
                    continue;
                }
            }
            list[n++] = new Binding { track = track, target = target, graphic = graphic };
        }
        if (n < list.Length) Array.Resize(ref list, n);
        // a tint sets the whole colour; a fade then sets its alpha, whatever order the file lists them in
        return list.OrderBy(b => b.track.prop == AnimProperty.Alpha ? 1 : 0).ToArray();
    }

    private static void ReportOnce(string key, string message)
    {
        lock (Reported) { if (!Reported.Add(key)) return; }
        Log.Warn(message);
    }

    private void Step(float deltaTime)
    {
        var clip = _clip;
        if (clip == null) return;
        if (_fresh) _fresh = false;
        else
        {
            _time += deltaTime * speed;
            if (_time < 0f) _time = 0f;
            if (!clip.loop && _time > clip.length) _time = clip.length;
        }
        Apply(clip, SampleTime(clip, _time));
    }

    private static float SampleTime(AnimationClip clip, float time)
    {
        if (clip.length <= 0f) return 0f;
        if (!clip.loop) return MathF.Min(time, clip.length);
        float t = time % clip.length;
        // the end of a pass shows the clip's last keys, not its first
        return t == 0f && time > 0f ? clip.length : t;
    }

    private void Apply(AnimationClip clip, float t)
    {
        var bindings = _bindings ??= Bound(clip);
        for (int i = 0; i < bindings.Length; i++)
        {
            ref var b = ref bindings[i];
            var target = b.target;
            if (target == null) continue; // destroyed since the clip started
            var track = b.track;
            switch (track.prop)
            {
                case AnimProperty.PosX:
                {
                    var p = target.localPosition; float v = track.ValueAt(t);
                    if (p.x != v) target.localPosition = new Vector3(v, p.y, p.z);
                    break;
                }
                case AnimProperty.PosY:
                {
                    var p = target.localPosition; float v = track.ValueAt(t);
                    if (p.y != v) target.localPosition = new Vector3(p.x, v, p.z);
                    break;
                }
                case AnimProperty.Rot:
                {
                    float v = track.ValueAt(t);
                    if (target.localRotationZ != v) target.localRotationZ = v;
                    break;
                }
                case AnimProperty.ScaleX:
                {
                    var s = target.localScale; float v = track.ValueAt(t);
                    if (s.x != v) target.localScale = new Vector3(v, s.y, s.z);
                    break;
                }
                case AnimProperty.ScaleY:
                {
                    var s = target.localScale; float v = track.ValueAt(t);
                    if (s.y != v) target.localScale = new Vector3(s.x, v, s.z);
                    break;
                }
                case AnimProperty.Alpha:
                {
                    var g = b.graphic!; var c = g.color; float v = track.ValueAt(t);
                    if (c.a != v) g.color = new Color(c.r, c.g, c.b, v);
                    break;
                }
                case AnimProperty.Tint:
                {
                    var k = track.StepAt(t);
                    if (k == null) break;
                    if (!k.tintOk && !Color.TryParseHtml(k.s, out k.tint))
                    {
                        ReportOnce($"tint|{k.s}", $"animator on {name}: clip {clip.name} has a tint '{k.s}' that is not #RRGGBB(AA); skipped");
                        break;
                    }
                    k.tintOk = true;
                    if (b.graphic!.color != k.tint) b.graphic.color = k.tint;
                    break;
                }
                case AnimProperty.Sprite:
                {
                    var k = track.StepAt(t);
                    if (k == null) break;
                    if (!k.spriteResolved)
                    {
                        k.sprite = string.IsNullOrEmpty(k.s) ? null : Resources.LoadSpriteRef(k.s);
                        k.spriteResolved = true;
                        if (k.sprite == null) ReportOnce($"sprite|{k.s}", $"animator on {name}: clip {clip.name} names sprite '{k.s}', which is not there; skipped");
                    }
                    if (k.sprite != null && !ReferenceEquals(b.graphic!.sprite, k.sprite)) b.graphic.sprite = k.sprite;
                    break;
                }
                case AnimProperty.Active:
                {
                    var k = track.StepAt(t);
                    if (k == null) break;
                    bool show = k.v >= 0.5f;
                    if (target.gameObject.activeSelf != show) target.gameObject.SetActive(show);
                    break;
                }
            }
            // a key may have hidden this animator's own object: stop there, it restarts when shown
            if (!isActiveAndEnabled || !ReferenceEquals(bindings, _bindings)) return;
        }
    }
}
