/*
 * Checks the engine layer the game runs on: component lifecycle, copying, coroutines and delayed
 * calls, scene loads, transforms, random ranges and the decoding of pictures and sheets. Tests
 * that need frames own a HeadlessHost and move time on with Step, so scheduled work waits until
 * they call it. Small private components record what the engine does to them, and the tests
 * compare those records. Some state is static, namely Recorder.Calls, Rand.Source and
 * Resources.Root, so a test clears it first or puts it back in a finally block. TinyPng builds the
 * picture bytes the resource test decodes.
 */
using System.Collections;
using Backstage.Engine;

namespace Backstage.Tests.Engine;

[Collection("Engine")]
public sealed class CoreTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Logs each lifecycle call as tag:Name. The list is static and outlives a test, so a test
    /// clears it before relying on it. The tag is read at the time of the call, so it must be set
    /// before Awake for that entry to carry it.
    /// </summary>
    private sealed class Recorder : Component
    {
        public static readonly List<string> Calls = new();
        public string tagName = "";
        protected override void Awake() => Calls.Add(tagName + ":Awake");
        protected override void OnEnable() => Calls.Add(tagName + ":OnEnable");
        protected override void Start() => Calls.Add(tagName + ":Start");
        protected override void Update() => Calls.Add(tagName + ":Update");
        protected override void OnDisable() => Calls.Add(tagName + ":OnDisable");
        protected override void OnDestroy() => Calls.Add(tagName + ":OnDestroy");
    }

    [Fact]
    public void Lifecycle_runs_in_order_and_updates_only_while_active_and_enabled()
    {
        Recorder.Calls.Clear();
        var go = new GameObject("a");
        Recorder r;
        // Holds Awake back until the block ends; without it the component would wake with an empty
        // tag.
        using (ObjectBuilder.Defer())
        {
            r = go.AddComponent<Recorder>();
            r.tagName = "a"; // set before Awake, as a scene layout would
        }
        Assert.Equal(new[] { "a:Awake", "a:OnEnable" }, Recorder.Calls);
        // Start waits for the first frame and comes before that frame's Update.
        _host.Step();
        Assert.Equal(new[] { "a:Awake", "a:OnEnable", "a:Start", "a:Update" }, Recorder.Calls);
        Recorder.Calls.Clear();
        // No Update appears in the log that follows: the first step runs with the component
        // disabled, and enabling it is undone by hiding the object before the second step. Start
        // does not come a second time.
        r.enabled = false;
        _host.Step();
        r.enabled = true;
        go.SetActive(false);
        _host.Step();
        Assert.Equal(new[] { "a:OnDisable", "a:OnEnable", "a:OnDisable" }, Recorder.Calls);
        Recorder.Calls.Clear();
        EngineObject.Destroy(go);
        Assert.Empty(Recorder.Calls);          // not before the end of the frame
        // Comparison with null is the engine's own here: the variable still holds a reference, yet
        // compares equal to null once the object is destroyed.
        Assert.False(go == null);
        _host.Step();
        Assert.Equal(new[] { "a:OnDestroy" }, Recorder.Calls);
        Assert.True(go == null);
    }

    [Fact]
    public void Component_added_to_inactive_object_wakes_when_first_shown()
    {
        Recorder.Calls.Clear();
        var parent = new GameObject("p");
        parent.SetActive(false);
        var child = new GameObject("c");
        child.transform.SetParent(parent.transform);
        // The tag can be set after adding, since a component under a hidden parent does not wake
        // until the parent is shown.
        child.AddComponent<Recorder>().tagName = "c";
        Assert.Empty(Recorder.Calls);
        parent.SetActive(true);
        Assert.Equal(new[] { "c:Awake", "c:OnEnable" }, Recorder.Calls);
    }

    private sealed class Holder : Component
    {
        public GameObject? target;
        public Transform? inner;
        public int[] numbers = { 1, 2, 3 };
        public List<GameObject> items = new();
        public GameObject? outside;
    }

    [Fact]
    public void Instantiate_copies_arrays_and_redirects_references_inside_the_copy()
    {
        var outside = new GameObject("outside");
        var root = new GameObject("root");
        var child = new GameObject("child");
        child.transform.SetParent(root.transform);
        child.transform.localPosition = new Vector3(2, 3, 0);
        var h = root.AddComponent<Holder>();
        h.target = child; h.inner = child.transform; h.items.Add(child); h.outside = outside;

        var copy = EngineObject.Instantiate(root);
        var hc = copy.GetComponent<Holder>()!;
        var copiedChild = copy.transform.Find("child")!.gameObject;
        Assert.NotSame(child, copiedChild);
        Assert.Same(copiedChild, hc.target);
        Assert.Same(copiedChild.transform, hc.inner);
        Assert.Same(copiedChild, hc.items[0]);
        Assert.NotSame(h.items, hc.items);
        Assert.Same(outside, hc.outside);      // outside the tree: shared
        hc.numbers[0] = 99;
        Assert.Equal(1, h.numbers[0]);         // arrays are copied, not shared
        Assert.Equal(new Vector3(2, 3, 0), copiedChild.transform.localPosition);
    }

    /// <summary>
    /// Keeps the world position seen in Awake, which shows whether the copy was placed before or
    /// after it woke.
    /// </summary>
    private sealed class WhereAwake : Component
    {
        public Vector3 seen;
        protected override void Awake() => seen = transform.position;
    }

    [Theory]
    [InlineData("position")]       // a world position given to Instantiate
    [InlineData("worldStays")]     // under a new parent, keeping the original's world position
    [InlineData("local")]          // under a new parent, keeping the original's local values
    public void Instantiate_places_the_copy_before_it_wakes(string how)
    {
        var holder = new GameObject("holder");
        holder.transform.localPosition = new Vector3(10, 20, 0);
        var original = new GameObject("original");
        original.transform.SetParent(holder.transform, false);
        original.transform.localPosition = new Vector3(1, 2, 0);
        original.AddComponent<WhereAwake>();
        var target = new GameObject("target");
        target.transform.localPosition = new Vector3(-5, 0, 0);
        GameObject copy = how switch
        {
            "position" => EngineObject.Instantiate(original, new Vector3(7, 8, 0)),
            "worldStays" => EngineObject.Instantiate(original, target.transform, true),
            _ => EngineObject.Instantiate(original, target.transform, false),
        };
        // The original stands at 10 + 1, 20 + 2 in the world. Keeping that gives 11, 22; keeping
        // its local 1, 2 under the target at -5, 0 gives -4, 2.
        var expected = how switch { "position" => new Vector3(7, 8, 0), "worldStays" => new Vector3(11, 22, 0), _ => new Vector3(-4, 2, 0) };
        Assert.Equal(expected, copy.transform.position);
        Assert.Equal(expected, copy.GetComponent<WhereAwake>()!.seen);
    }

    /// <summary>
    /// Count never ends and adds a tick each time it is resumed; Wait sets its flag after half a
    /// second. Ping is called by its name as a string, so renaming it must reach the Invoke calls
    /// too.
    /// </summary>
    private sealed class Routines : Component
    {
        public int ticks;
        public bool done;
        public IEnumerator Count()
        {
            while (true) { ticks++; yield return null; }
        }
        public IEnumerator Wait()
        {
            yield return new WaitForSeconds(0.5f);
            done = true;
        }
        public int invoked;
        public void Ping() => invoked++;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]    // a child hidden under a shown parent is disabled all the same
    public void Coroutine_steps_once_per_frame_and_stops_when_its_object_is_hidden(bool underParent)
    {
        var go = new GameObject("r");
        if (underParent) go.transform.SetParent(new GameObject("parent").transform);
        var r = go.AddComponent<Routines>();
        go.AddComponent<Recorder>().tagName = "r";
        r.StartCoroutine(r.Count());
        Assert.Equal(1, r.ticks);              // first step runs at once
        // One tick came from StartCoroutine and three come from these steps, making 4. Hiding ends
        // the routine, so the frames after showing add none.
        _host.Step(3);
        Assert.Equal(4, r.ticks);
        Recorder.Calls.Clear();
        go.SetActive(false);
        _host.Step(3);
        go.SetActive(true);
        _host.Step(3);
        Assert.Equal(4, r.ticks);              // stopped, not paused
        Assert.Equal(new[] { "r:OnDisable", "r:OnEnable" }, Recorder.Calls.Where(c => !c.EndsWith(":Update")));
    }

    [Fact]
    public void Waits_and_delayed_calls_follow_frame_time()
    {
        var go = new GameObject("r");
        var r = go.AddComponent<Routines>();
        r.StartCoroutine(r.Wait());
        r.Invoke("Ping", 0.25f);
        // 14 frames are 0.233 s, short of 0.25; 16 are 0.267 s, so Ping has run but Wait has not
        // finished; 31 are 0.517 s, past 0.5. Staying clear of the exact frame keeps rounding out
        // of the result.
        _host.Step(14, 1f / 60f);
        Assert.Equal(0, r.invoked);
        _host.Step(2, 1f / 60f);
        Assert.Equal(1, r.invoked);
        Assert.False(r.done);
        _host.Step(15, 1f / 60f);
        Assert.True(r.done);
        r.Invoke("Ping", 0.1f);
        EngineObject.Destroy(go);
        _host.Step(20);
        Assert.Equal(1, r.invoked);            // cancelled with its object
    }

    [Fact]
    public void Back_key_acts_once_and_not_when_held_across_a_scene_load()
    {
        int presses = 0;
        SceneManager.Register("A", _ => new GameObject("a").AddComponent<BackCounter>().onBack = () => presses++);
        SceneManager.Register("B", _ => new GameObject("b").AddComponent<BackCounter>().onBack = () => presses++);
        _host.LoadScene("A");
        Input.FeedKey(KeyCode.Escape, true);
        _host.Step(5);
        Assert.Equal(1, presses);              // once per press, however long it is held
        SceneManager.LoadScene("B");
        _host.Step(5);                         // still held in the new scene: nothing
        Assert.Equal(1, presses);
        Input.FeedKey(KeyCode.Escape, false);
        _host.Step();
        _host.PressKey(KeyCode.Escape);
        Assert.Equal(2, presses);
    }

    private sealed class Waiter : Component
    {
        public readonly List<(string who, int frame)> Resumed = new();
        public IEnumerator WaitWith(WaitForSeconds wait, string who)
        {
            yield return wait;
            Resumed.Add((who, Time.frameCount));
            yield return wait;
            Resumed.Add((who, Time.frameCount));
        }
    }

    [Fact]
    public void A_kept_wait_counts_from_each_yield_for_every_routine_that_yields_it()
    {
        var w = new GameObject("w").AddComponent<Waiter>();
        var halfSecond = new WaitForSeconds(0.5f);   // kept, as a routine does to spare garbage
        int start = Time.frameCount;
        w.StartCoroutine(w.WaitWith(halfSecond, "early"));
        _host.Step(15, 0.02f);
        w.StartCoroutine(w.WaitWith(halfSecond, "late"));
        _host.Step(60, 0.02f);
        // At 0.02 s a frame, 0.5 s is 25 frames. The early routine resumes at 25 and 50; the late
        // one starts 15 frames on and resumes at 40 and 65. If the shared wait held its own
        // running time, one routine would upset the other's count.
        Assert.Equal(new[] { ("early", start + 25), ("late", start + 40), ("early", start + 50), ("late", start + 65) }, w.Resumed);
    }

    private sealed class BackCounter : Component
    {
        public Action? onBack;
        protected override void Update() { if (Input.GetKeyDown(KeyCode.Escape)) onBack?.Invoke(); }
    }

    [Fact]
    public void Background_load_holds_at_point_nine_until_activation_is_allowed()
    {
        SceneManager.Register("Next", _ => new GameObject("next"));
        var keep = new GameObject("keep");
        EngineObject.DontDestroyOnLoad(keep);
        var gone = new GameObject("gone");
        var op = SceneManager.LoadSceneAsync("Next");
        // With activation held back the load stops at 0.9 and the old scene stays active through
        // ten frames; after permission a single step finishes it.
        op.allowSceneActivation = false;
        _host.Step(10);
        Assert.Equal(0.9f, op.progress, 3);
        Assert.False(op.isDone);
        Assert.NotEqual("Next", SceneManager.GetActiveScene().name);
        op.allowSceneActivation = true;
        _host.Step();
        Assert.True(op.isDone);
        Assert.Equal("Next", SceneManager.GetActiveScene().name);
        Assert.True(gone == null);
        Assert.False(keep == null);
        Assert.NotNull(GameObject.Find("next"));
    }

    [Fact]
    public void Transforms_compose_and_negative_scale_mirrors_children()
    {
        var parent = new GameObject("p");
        parent.transform.localPosition = new Vector3(10, 0, 0);
        parent.transform.localScale = new Vector3(-1, 1, 1);
        var child = new GameObject("c");
        child.transform.SetParent(parent.transform, false);
        child.transform.localPosition = new Vector3(2, 1, 0);
        // 10 + (-1 * 2) = 8: the mirrored parent puts the child on its other side. Setting world x
        // to 5 goes the other way, (5 - 10) / -1 = 5.
        Assert.Equal(new Vector3(8, 1, 0), child.transform.position);
        child.transform.position = new Vector3(5, 5, 0);
        Assert.Equal(new Vector3(5, 5, 0), child.transform.localPosition);
    }
}

[Collection("Engine")]
public sealed class ReparentTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    public void Dispose() => _host.Dispose();

    private static Transform Node(string name, Transform? parent, float x, float y, float rot, float sx, float sy)
    {
        var t = new GameObject(name).transform;
        if (parent != null) t.SetParent(parent, false);
        t.localPosition = new Vector3(x, y, 0);
        t.localRotationZ = rot;
        t.localScale = new Vector3(sx, sy, 1);
        return t;
    }

    /// <summary>
    /// The columns are the old parent's x scale, y scale and turn, the child's turn, and the new
    /// parent's turn, where 0 means no new parent at all.
    /// </summary>
    [Theory]
    [InlineData(-1f, 1f, 0f, 30f, 0f)]     // out of a mirrored figure, turned: the turn must not flip
    [InlineData(-1f, 1f, 0f, 30f, 45f)]    // from a mirrored parent to a turned one
    [InlineData(2f, 2f, 90f, -20f, 0f)]    // out of a scaled, turned parent
    [InlineData(1f, 1f, 0f, 10f, 0f)]      // the plain case
    public void Keeping_world_position_keeps_the_whole_world_placement(float psx, float psy, float prot, float crot, float newRot)
    {
        var from = Node("from", null, 3, 1, prot, psx, psy);
        var to = newRot == 0f ? null : Node("to", null, -2, 4, newRot, 1, 1);
        var child = Node("child", from, 2, 0.5f, crot, 1, 1);
        var before = child.localToWorld;
        child.SetParent(to, true);
        var after = child.localToWorld;
        // Compares the whole matrix with its offset, not angle and scale apart, because a mirror
        // can be written in two ways: x scale -1, or y scale -1 with a half turn.
        foreach (var (x, y) in new[] { (before.a, after.a), (before.b, after.b), (before.c, after.c), (before.d, after.d), (before.tx, after.tx), (before.ty, after.ty) })
            Assert.Equal(x, y, 4);
        // Equal matrices would allow either form; this check asks for the mirror to stay in the x
        // scale.
        if (psx < 0 && to == null) Assert.True(child.localScale.x < 0);   // still faces by its x scale
    }
}

[Collection("Engine")] // it swaps the engine's random source, which the scene tests draw from
public sealed class RandomRangeTests
{
    /// <summary>
    /// Gives the same draw each time. The double feeds the integer range and the float the float
    /// range, so a test can place a draw exactly.
    /// </summary>
    private sealed class Fixed : IRandomSource
    {
        private readonly double _d; private readonly float _f;
        public Fixed(double d, float f) { _d = d; _f = f; }
        public double NextDouble() => _d;
        public float NextFloatInclusive() => _f;
    }

    /// <summary>
    /// The expected values come from spreading the draw over the span and dropping the fraction: 10
    /// * 0.99999999 falls to 9, and 3 * 0.999 falls to 2, so -4 + 2 = -2.
    /// </summary>
    [Theory]
    [InlineData(0, 10, 0.0, 0)]
    [InlineData(0, 10, 0.99999999, 9)]
    [InlineData(3, 3, 0.5, 3)]     // equal bounds give the lower one
    [InlineData(5, 2, 0.5, 5)]     // reversed bounds too
    [InlineData(-4, -1, 0.999, -2)]
    public void Integer_range_excludes_the_upper_bound(int a, int b, double draw, int expected)
    {
        var saved = Rand.Source;
        try { Rand.Source = new Fixed(draw, 0); Assert.Equal(expected, Rand.Range(a, b)); }
        finally { Rand.Source = saved; }
    }

    /// <summary>
    /// The wide case spans 6.8e38, past the largest float of about 3.4e38, so a difference taken in
    /// floats would be infinite, and infinity times a draw of 0 is not a number.
    /// </summary>
    [Theory]
    [InlineData(1.8f, 5.9f, 1f)]          // a + (b - a) * 1 rounds to 5.9000006
    [InlineData(2.3f, 7.1f, 0.99999994f)]
    [InlineData(5.9f, 1.8f, 1f)]          // reversed bounds: still between them, b at the top draw
    [InlineData(-3.4e38f, 3.4e38f, 0.5f)] // a span wider than a float holds
    [InlineData(-3.4e38f, 3.4e38f, 0f)]
    public void Float_range_never_leaves_its_bounds(float a, float b, float draw)
    {
        var saved = Rand.Source;
        try
        {
            Rand.Source = new Fixed(0, draw);
            float v = Rand.Range(a, b);
            Assert.InRange(v, MathF.Min(a, b), MathF.Max(a, b));
            if (draw == 1f) Assert.Equal(b, v);
            if (draw == 0f) Assert.Equal(a, v);
        }
        finally { Rand.Source = saved; }
    }

    [Fact]
    public void Float_range_and_value_include_both_ends()
    {
        var saved = Rand.Source;
        try
        {
            Rand.Source = new Fixed(0, 1f);
            Assert.Equal(2f, Rand.Range(1f, 2f));
            Assert.Equal(1f, Rand.Value);
            Rand.Source = new Fixed(0, 0f);
            Assert.Equal(1f, Rand.Range(1f, 2f));
        }
        finally { Rand.Source = saved; }
        var seeded = new SeededRandomSource(7);
        for (int i = 0; i < 10000; i++)
        {
            float f = seeded.NextFloatInclusive();
            Assert.InRange(f, 0f, 1f);
            // The double must stay below 1, otherwise an integer range could reach the bound it
            // excludes; the float may be 1.
            Assert.InRange(seeded.NextDouble(), 0.0, 0.9999999999);
        }
    }
}

public sealed class ResourceTests
{
    [Fact]
    public void Png_decodes_to_exact_rgba_with_transparent_colour_kept_and_sheets_keep_order()
    {
        string dir = Path.Combine(Path.GetTempPath(), "bs-res-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            // 2x2: top row red, (0,0,255,0) transparent blue; bottom row green, white half alpha
            byte[] rgba = { 255, 0, 0, 255, 0, 0, 255, 0, 0, 255, 0, 255, 255, 255, 255, 128 };
            File.WriteAllBytes(Path.Combine(dir, "pic.png"), TinyPng.Encode(2, 2, rgba));
            // Cells count y from the top and sprite rects from the bottom: in a picture 2 high, b
            // at y 0 with height 1 becomes 2 - 0 - 1 = 1, and a at y 1 becomes 0.
            File.WriteAllText(Path.Combine(dir, "pic.sheet.json"),
                "{\"cells\":[{\"name\":\"b\",\"x\":1,\"y\":0,\"w\":1,\"h\":1},{\"name\":\"a\",\"x\":0,\"y\":1,\"w\":1,\"h\":1},{\"name\":\"out\",\"x\":5,\"y\":5,\"w\":1,\"h\":1}]}");
            var tex = Texture.Decode(File.ReadAllBytes(Path.Combine(dir, "pic.png")))!;
            Assert.Equal(new Color32(0, 0, 255, 0), tex.GetPixel32(1, 1));   // y = 1 is the top row
            Assert.Equal(new Color32(0, 255, 0, 255), tex.GetPixel32(0, 0));
            Assert.Equal(new Color32(255, 255, 255, 128), tex.GetPixel32(1, 0));

            var saved = Resources.Root;
            Resources.Root = dir;
            try
            {
                var cells = Resources.LoadAll("pic");
                Assert.Equal(new[] { "b", "a" }, cells.Select(c => c.name));   // stored order; the outside cell is refused
                Assert.Equal(new Rect(1, 1, 1, 1), cells[0].rect);
                Assert.Equal(new Rect(0, 0, 1, 1), cells[1].rect);
                Assert.Empty(Resources.LoadAll("missing"));
                Assert.Null(Resources.LoadText("missing"));
                // a path never reaches outside the resources folder
                string outside = Path.Combine(Path.GetTempPath(), "bs-outside-" + Guid.NewGuid().ToString("N"));
                File.WriteAllText(outside + ".txt", "secret");
                try
                {
                    // Both paths name a file that exists, first absolute and then by climbing out
                    // of the root, so a null means refusal and not a missing file.
                    Assert.Null(Resources.LoadText(outside));
                    Assert.Null(Resources.LoadText("../" + Path.GetFileName(outside)));
                }
                finally { File.Delete(outside + ".txt"); }
            }
            finally { Resources.Root = saved; }
            // A rect wholly outside the 2 x 2 texture gives no sprite; one that overlaps is cut to
            // the part inside, so 9 x 9 from 1, 1 becomes 1 x 1.
            Assert.Null(Sprite.Create(tex, new Rect(5, 5, 3, 3), Vector2.zero));
            Assert.Equal(new Rect(1, 1, 1, 1), Sprite.Create(tex, new Rect(1, 1, 9, 9), Vector2.zero)!.rect);
            Assert.Null(Texture.Decode(new byte[] { 1, 2, 3 }));
        }
        finally { Directory.Delete(dir, true); }
    }
}

/// <summary>Writes an uncompressed-deflate PNG, enough for test fixtures.</summary>
internal static class TinyPng
{
    /// <summary>
    /// Takes rows top first, four bytes a pixel; fewer than w * h * 4 bytes make the row write
    /// throw. The chunks must come in the order header, data, end.
    /// </summary>
    public static byte[] Encode(int w, int h, byte[] rgba)
    {
        using var ms = new MemoryStream();
        ms.Write(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 });
        var ihdr = new byte[13];
        WriteBE(ihdr, 0, w); WriteBE(ihdr, 4, h);
        // 8 bits a channel and colour type 6, RGBA; the three bytes after them stay 0, which means
        // the standard compression and filters and no interlacing.
        ihdr[8] = 8; ihdr[9] = 6;
        Chunk(ms, "IHDR", ihdr);
        var raw = new MemoryStream();
        // Each row is led by a filter byte, 0 for unfiltered, so a 2 x 2 picture becomes 2 * (1 +
        // 8) = 18 bytes.
        for (int y = 0; y < h; y++) { raw.WriteByte(0); raw.Write(rgba, y * w * 4, w * 4); }
        var z = new MemoryStream();
        // The compressor must be closed before z is read, as closing writes the last block and the
        // checksum; the final true keeps z itself open.
        using (var zs = new System.IO.Compression.ZLibStream(z, System.IO.Compression.CompressionLevel.Optimal, true)) raw.WriteTo(zs);
        Chunk(ms, "IDAT", z.ToArray());
        Chunk(ms, "IEND", Array.Empty<byte>());
        return ms.ToArray();
    }
    /// <summary>
    /// PNG stores numbers with the highest byte first: 300 becomes 0, 0, 1, 44.
    /// </summary>
    private static void WriteBE(byte[] b, int o, int v) { b[o] = (byte)(v >> 24); b[o + 1] = (byte)(v >> 16); b[o + 2] = (byte)(v >> 8); b[o + 3] = (byte)v; }
    private static void Chunk(Stream s, string type, byte[] data)
    {
        // The length counts the data alone, while the checksum below covers type and data.
        var len = new byte[4]; WriteBE(len, 0, data.Length); s.Write(len);
        var td = System.Text.Encoding.ASCII.GetBytes(type).Concat(data).ToArray();
        s.Write(td);
        var crc = new byte[4]; WriteBE(crc, 0, (int)Crc(td)); s.Write(crc);
    }
    /// <summary>
    /// CRC-32 bit by bit: start with all ones, shift right eight times per byte, mix in the
    /// constant whenever the bit shifted out is 1, and invert at the end.
    /// </summary>
    private static uint Crc(byte[] d)
    {
        uint c = 0xFFFFFFFF;
        foreach (var b in d) { c ^= b; for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1; }
        return ~c;
    }
}
