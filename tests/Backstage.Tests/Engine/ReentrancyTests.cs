/*
 * Pins down the order of lifecycle calls when components change the object tree from inside those
 * calls. Probe writes its calls to the static Calls list and runs a hook after each, so a test
 * attaches hooks, triggers a change and compares the list. The list is shared, so a test that
 * reads it clears it first. xUnit builds a new instance per test, which gives each one its own
 * HeadlessHost. Scene tests register builders with SceneManager and then load by name.
 */
using Backstage.Engine;

namespace Backstage.Tests.Engine;

/// <summary>Components that build, hide, destroy or load from inside their own lifecycle calls.</summary>
[Collection("Engine")]
public sealed class ReentrancyTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    public void Dispose() => _host.Dispose();

    private static readonly List<string> Calls = new();

    private sealed class Probe : Component
    {
        public string id = "";
        public Action<Probe>? onAwake, onEnable, onDisable, onDestroy, onUpdate;
        protected override void Awake() { Calls.Add(id + ":Awake"); onAwake?.Invoke(this); }
        protected override void OnEnable() { Calls.Add(id + ":OnEnable"); onEnable?.Invoke(this); }
        protected override void OnDisable() { Calls.Add(id + ":OnDisable"); onDisable?.Invoke(this); }
        protected override void Update() { onUpdate?.Invoke(this); }
        protected override void OnDestroy() { Calls.Add(id + ":OnDestroy"); onDestroy?.Invoke(this); }
    }

    /// <summary>
    /// With no build scope open and an active parent, Awake and OnEnable run inside AddComponent,
    /// before id and hooks are set. Tests that watch waking therefore call this within
    /// ObjectBuilder.Defer or under an inactive parent. The parent is set first so that its state
    /// already counts when the component is added.
    /// </summary>
    private static Probe Make(string id, Transform? parent = null)
    {
        var go = new GameObject(id);
        if (parent != null) go.transform.SetParent(parent, false);
        var p = go.AddComponent<Probe>();
        p.id = id;
        return p;
    }

    [Fact]
    public void A_template_built_inside_Awake_wakes_at_once_and_later_components_wait_their_turn()
    {
        Calls.Clear();
        // Waking waits for the end of this scope, which leaves time to set onAwake. The scope
        // nested in the hook wakes "t" as it closes, before "a:built", while "b" waits until "a"
        // is enabled.
        using (ObjectBuilder.Defer())
        {
            var a = Make("a");
            a.onAwake = _ =>
            {
                // a template builder, as the figure and widget prefabs are written
                using (ObjectBuilder.Defer()) Make("t");
                Calls.Add("a:built");
            };
            Make("b");
        }
        Assert.Equal(new[] { "a:Awake", "t:Awake", "t:OnEnable", "a:built", "a:OnEnable", "b:Awake", "b:OnEnable" }, Calls);
    }

    [Fact]
    public void A_sibling_hidden_by_an_earlier_siblings_OnEnable_is_not_enabled()
    {
        Calls.Clear();
        var parent = new GameObject("p");
        // Inactive first, so that neither probe wakes before the hook is in place.
        parent.SetActive(false);
        var first = Make("first", parent.transform);
        var second = Make("second", parent.transform);
        first.onEnable = _ => parent.SetActive(false);   // a panel that closes itself as it opens
        parent.SetActive(true);
        Assert.Equal(new[] { "first:Awake", "first:OnEnable", "first:OnDisable" }, Calls);
        Assert.False(second.isActiveAndEnabled);
        Calls.Clear();
        // On the second opening "first" is already awake and gets OnEnable only; "second" was
        // skipped before and wakes now.
        first.onEnable = null;
        parent.SetActive(true);
        Assert.Equal(new[] { "first:OnEnable", "second:Awake", "second:OnEnable" }, Calls);
    }

    [Theory]
    [InlineData("scene")]    // a scene object spawns a root as the scene ends
    [InlineData("parent")]   // a dying object spawns a child under itself
    public void Objects_made_while_their_owner_ends_end_with_it(string owner)
    {
        int updates = 0;
        SceneManager.Register("Old", _ =>
        {
            var p = Make("old");
            // The hook runs while "old" is being destroyed, so the spawned probe comes to life in
            // the middle of the teardown.
            p.onDestroy = me =>
            {
                var spawned = new GameObject("spawned");
                if (owner == "parent") spawned.transform.SetParent(me.transform, false);
                spawned.AddComponent<Probe>().onUpdate = _ => updates++;
            };
        });
        SceneManager.Register("New", _ => new GameObject("new"));
        _host.LoadScene("Old");
        if (owner == "parent") { EngineObject.Destroy(GameObject.Find("old")); _host.Step(); }
        else _host.LoadScene("New");
        // Updates during the teardown do not count; only the three frames after it must be silent.
        updates = 0;
        _host.Step(3);
        Assert.Equal(0, updates);
        Assert.Null(EngineObject.FindObjectOfType<Probe>(true));
    }

    [Fact]
    public void Instantiate_of_a_transform_gives_the_copy_transform()
    {
        var src = new GameObject("src");
        new GameObject("kid").transform.SetParent(src.transform, false);
        // Passing a component copies its whole object, children included, and returns the copy's
        // matching component; the name stays "src".
        var copy = EngineObject.Instantiate(src.transform);
        Assert.NotSame(src.transform, copy);
        Assert.Equal("src", copy.gameObject.name);
        Assert.NotNull(copy.Find("kid"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Parent_and_child_destroyed_in_one_frame_end_once(bool childFirst)
    {
        Calls.Clear();
        var parent = Make("parent");
        var child = Make("child", parent.transform);
        if (childFirst) EngineObject.Destroy(child.gameObject);
        EngineObject.Destroy(parent.gameObject);
        if (!childFirst) EngineObject.Destroy(child.gameObject);
        // Cleared after both Destroy calls, so the counts also show that OnDestroy runs in the
        // next step and not inside Destroy.
        Calls.Clear();
        _host.Step();
        Assert.Equal(1, Calls.Count(c => c == "child:OnDestroy"));
        Assert.Equal(1, Calls.Count(c => c == "parent:OnDestroy"));
        // Both variables still hold references; the engine's own == reports a destroyed object as
        // null.
        Assert.True(parent == null && child == null);
    }

    [Fact]
    public void A_load_asked_for_while_a_scene_builds_follows_it()
    {
        SceneManager.Register("First", _ => { new GameObject("first"); SceneManager.LoadScene("Second"); });
        SceneManager.Register("Second", _ => new GameObject("second"));
        // The inner request waits: "First" finishes building and is active until the next step
        // swaps in "Second".
        _host.LoadScene("First");
        Assert.Equal("First", SceneManager.GetActiveScene().name);
        _host.Step();
        Assert.Equal("Second", SceneManager.GetActiveScene().name);
        Assert.Null(GameObject.Find("first"));
        Assert.NotNull(GameObject.Find("second"));
    }

    [Fact]
    public void A_build_scope_left_open_does_not_outlive_the_engine_reset()
    {
        ObjectBuilder.Defer();                 // never closed, as after a failed test
        GameLoop.ResetAll();
        Calls.Clear();
        new GameObject("late").AddComponent<Probe>();
        Assert.Equal(new[] { ":Awake", ":OnEnable" }, Calls);   // woken at once: no scope is open
    }

    [Fact]
    public void A_panel_shown_again_by_its_own_OnDisable_stays_enabled()
    {
        var panel = Make("a");
        var second = panel.gameObject.AddComponent<Probe>();
        second.id = "b";
        Make("child", panel.transform);
        bool reopen = true;
        // The flag lets the hook reopen the panel once. It runs before "b" and "child" are told to
        // disable, so neither gets OnDisable or a matching OnEnable.
        panel.onDisable = _ => { if (reopen) { reopen = false; panel.gameObject.SetActive(true); } };
        Calls.Clear();
        panel.gameObject.SetActive(false);
        Assert.True(panel.gameObject.activeInHierarchy);
        Assert.Equal(new[] { "a:OnDisable", "a:OnEnable" }, Calls);   // the rest never left
    }

    private sealed class Duplicate : Component
    {
        public static Duplicate? kept;
        public int starts, updates;
        protected override void Awake()
        {
            // A later copy leaves before DontDestroyOnLoad, so only the first instance is kept
            // across scenes.
            if (kept != null && kept != this) { Destroy(gameObject); return; }
            kept = this;
            DontDestroyOnLoad(gameObject);
        }
        protected override void Start() => starts++;
        protected override void Update() => updates++;
    }

    [Fact]
    public void A_second_copy_of_a_kept_object_that_removes_itself_in_Awake_never_runs()
    {
        // Static, so a value from an earlier test would make the first manager here remove itself.
        Duplicate.kept = null;
        Duplicate? second = null;
        SceneManager.Register("Title", _ =>
        {
            var d = new GameObject("manager").AddComponent<Duplicate>();
            // Runs on both loads; the second overwrites whatever the first stored, so the variable
            // ends up with the later copy.
            if (Duplicate.kept != null) second = d;
        });
        _host.LoadScene("Title");
        _host.LoadScene("Title");      // entered again: the copy made here removes itself
        Assert.NotNull(second);
        Assert.True(second! == null);  // gone with the frame that built it
        _host.Step(2);
        // Plain fields stay readable after destruction, and since neither count can be negative, a
        // sum of 0 means both are 0.
        Assert.Equal(0, second!.starts + second.updates);
        Assert.Equal(1, Duplicate.kept!.starts);
    }
}
