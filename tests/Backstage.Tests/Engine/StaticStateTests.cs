/*
 * Finds static state that would leak from one engine run into the next. MutableStatics reflects
 * over the engine and game assemblies for static fields that can change, with HoldsState judging
 * readonly ones by their type. Hooked makes sure both assemblies have registered their resets and
 * returns the owners from GameLoop in running order. The first test matches fields against owners
 * and the NeedsNoReset list in both directions, so a new static without cover fails and so does a
 * list entry that covers nothing. The second test checks the order of the owners.
 */
using System.Reflection;
using System.Runtime.CompilerServices;
using Backstage.Engine;
using Backstage.GameState;

namespace Backstage.Tests.Engine;

/// <summary>
/// Static state of the engine and the game is put back by a fresh engine, so no test leaves
/// anything to the next one: every mutable static belongs to a type whose reset is hooked into
/// the loop, or is listed here with why a fresh engine needs no reset of it.
/// </summary>
public sealed class StaticStateTests
{
    /// <summary>
    /// One type picks out each assembly: GameLoop the engine's, GameManager the game's. Statics of
    /// other assemblies, this test assembly included, are not looked at.
    /// </summary>
    private static readonly Assembly[] Ours = { typeof(GameLoop).Assembly, typeof(GameManager).Assembly };

    // a whole type ("Namespace.Type") or one field ("Namespace.Type.field")
    private static readonly Dictionary<string, string> NeedsNoReset = new()
    {
        ["Backstage.Engine.Log"] = "the log outlives engines: one file and one memory of lines for the whole program run",
        ["Backstage.Engine.ErrorWatch"] = "the test run's watch of the log, which spans the engines of a test",
        ["Backstage.Engine.Resources"] = "the resources cache: every host sets the root, which drops texts and made objects; decoded pictures stay while the folder stays the same, on purpose",
        ["Backstage.Engine.Rand"] = "every host seeds it as it starts (the test's seed, --seed)",
        ["Backstage.Engine.GameObject"] = "a change counter that only counts up; caches compare it for a change",
        ["Backstage.Engine.Transform"] = "change counters that only count up; caches compare them for a change",
        ["Backstage.Engine.AudioOutput"] = "the sound device of the process, tried once",
        ["Backstage.Engine.SdlWindow"] = "native window entry points, loaded once per process",
        ["Backstage.Engine.SortingLayers"] = "layer names defined in code; defining one again changes nothing",
        ["Backstage.Engine.Font"] = "the shipped fonts, read once",
        ["Backstage.Engine.GlyphAtlas"] = "the glyph pages of the shipped fonts: the same glyphs for every run",
        ["Backstage.Engine.HangulComposer"] = "tables written in the code, never changed",
        ["Backstage.Engine.RichText"] = "a table written in the code, never changed",
        ["Backstage.Engine.Cloner"] = "reflection of component types, the same for every run",
        ["Backstage.Engine.UITree"] = "scratch lists filled and emptied within one call, and a white picture made once",
        ["Backstage.Play.OrderItem"] = "tables written in the code, never changed",
        ["Backstage.Play.PlayScene._roundPanel"] = "a picture drawn in code once and reused",
        ["Backstage.Play.PlayScene.LockMarks"] = "filled and emptied while one scene is built",
        ["Backstage.Screens.EditPrefabs._frameSprite"] = "a picture drawn in code once and reused",
        ["Backstage.LookAt.ContactScenes._white"] = "a picture drawn in code once and reused",
        ["Backstage.Platform.OnlineSettings.<CommandLineServer>k__BackingField"] = "the command line, set by the program before the first scene",
        ["Backstage.Platform.HttpBackend.<RequestTimeout>k__BackingField"] = "a setting of the program that nothing changes while it runs",
        ["Backstage.Platform.SaveFolder"] = "which folder is known to exist; looked at again whenever the data folder changes",
        ["Backstage.GameState.FolderSync"] = "whether this machine can flush a folder, found once",
        ["Backstage.Platform.PictureDecoder"] = "whether this machine has the native picture decoder, found once",
        ["Backstage.GameState.SaveRepair"] = "reflection of the record types, the same for every run",
        ["Backstage.GameState.Nrbf.TypeShape"] = "reflection of the record types, the same for every run",
        ["Backstage.GameState.Nrbf.NrbfWriter._cached"] = "a thread's spare writer, emptied before each use",
        ["Backstage.LookAt.ScratchFolder"] = "the look-at scratch folders still to remove when the program exits, for the whole process",
        ["Backstage.LookAt.TourCompany"] = "the tour's lead idol, set each time the tour lays out its company",
        ["Backstage.LookAt.LookAtScenes"] = "scene registrations made in code, the same every run",
    };

    /// <summary>
    /// Every static field that holds state: not a constant, and either assignable or holding a
    /// collection (a readonly array is a table written in the code) or an object of ours that has
    /// a field that can change.
    /// </summary>
    private static IEnumerable<FieldInfo> MutableStatics() =>
        from asm in Ours
        from t in asm.GetTypes()
        where !t.IsDefined(typeof(CompilerGeneratedAttribute)) && !t.Name.Contains('<')
        from f in t.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
        where !f.IsLiteral && (!f.IsInitOnly || HoldsState(f.FieldType))
        select f;

    /// <summary>
    /// Judges a readonly static by its declared type, not by the object it holds at run time. An
    /// assignable static never gets here, since the query already takes it.
    /// </summary>
    private static bool HoldsState(Type t)
    {
        // This has to come before the collection test, because arrays implement ICollection and
        // would otherwise count as state. A readonly int[] is therefore passed over, while a
        // readonly List<int> goes on to the next check and counts.
        if (t.IsArray || t.IsValueType || t == typeof(string) || t == typeof(object) || typeof(Delegate).IsAssignableFrom(t)) return false;
        // Both collection interfaces are asked for: a HashSet<T> implements ICollection<T> but not
        // the non-generic ICollection. StringBuilder implements neither, so it is named.
        if (typeof(System.Collections.ICollection).IsAssignableFrom(t) || t == typeof(System.Text.StringBuilder)
            || t.GetInterfaces().Any(i => i.IsGenericType && i.GetGenericTypeDefinition() == typeof(ICollection<>))) return true;
        // An object of our own counts when one of its instance fields is assignable or holds state
        // in turn. A class whose only field is a readonly Dictionary counts, one with only a
        // readonly string does not. Library types that reach this line count as stateless.
        return Ours.Contains(t.Assembly)
            && t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic).Any(f => !f.IsInitOnly || HoldsState(f.FieldType));
    }

    /// <summary>
    /// Climbs from a nested type to the top one, so A.B.C gives A. A hook or a whole-type entry for
    /// the outer class thus covers the statics of the classes inside it.
    /// </summary>
    private static Type Outermost(Type t) => t.DeclaringType is { } outer ? Outermost(outer) : t;

    /// <summary>
    /// Gives the reset owners in the order they run, whichever test comes first. Running a
    /// constructor that has already run does nothing, so repeated calls do not hook twice.
    /// </summary>
    private static IReadOnlyList<Type> Hooked()
    {
        // the engine hooks its systems with the loop, the game as its assembly loads
        RuntimeHelpers.RunClassConstructor(typeof(GameLoop).TypeHandle);
        // Reading type information alone need not run the game's module constructor. Without this
        // call the list could lack the game's owners when no earlier test had used its code.
        RuntimeHelpers.RunModuleConstructor(typeof(GameManager).Module.ModuleHandle);
        return GameLoop.ResetOwners;
    }

    /// <summary>
    /// A field is covered by a hook on its outermost type, by that type's name in the list, or by
    /// its own entry of declaring type and field name. A new entry must use one of those two forms,
    /// as a nested type's name alone is not looked up.
    /// </summary>
    [Fact]
    public void Every_mutable_static_is_put_back_by_a_hooked_reset_or_says_why_it_needs_none()
    {
        var hooked = Hooked().ToHashSet();
        var fields = MutableStatics().ToList();
        var unguarded = fields
            .Where(f => !hooked.Contains(Outermost(f.DeclaringType!)))
            .Where(f => !NeedsNoReset.ContainsKey(Outermost(f.DeclaringType!).FullName!) && !NeedsNoReset.ContainsKey(f.DeclaringType!.FullName + "." + f.Name))
            .Select(f => $"{f.DeclaringType!.FullName}.{f.Name} ({f.FieldType.Name})")
            .ToList();
        Assert.True(unguarded.Count == 0, "static state no fresh engine puts back (hook a reset in the engine's or the game's table, or list it with a reason):\n" + string.Join("\n", unguarded));

        // an entry whose state has gone (or got a hook) goes too
        var stale = NeedsNoReset.Keys.Where(k => !fields.Any(f =>
            (Outermost(f.DeclaringType!).FullName == k || f.DeclaringType!.FullName + "." + f.Name == k) && !hooked.Contains(Outermost(f.DeclaringType!)))).ToList();
        Assert.True(stale.Count == 0, "listed as needing no reset, but no such unhooked state: " + string.Join(", ", stale));
    }

    /// <summary>
    /// Order matters because a scene's objects may still use engine systems as they end, and the
    /// game's resets come after the engine's.
    /// </summary>
    [Fact]
    public void Resets_run_in_the_written_order_the_scenes_first_and_the_engine_before_the_game()
    {
        var owners = Hooked();
        // One owner appears once, so no type is hooked under two entries.
        Assert.Equal(owners.Count, owners.Distinct().Count());
        Assert.Equal(typeof(SceneManager), owners[0]);                 // every object has ended before a system forgets it
        int lastEngine = owners.ToList().FindLastIndex(t => t.Assembly == typeof(GameLoop).Assembly);
        // FindIndex gives -1 when no game type is hooked, so the comparison below also fails if
        // the game's hooks are missing altogether.
        int firstGame = owners.ToList().FindIndex(t => t.Assembly == typeof(GameManager).Assembly);
        Assert.True(firstGame > lastEngine);
    }
}
