/*
 * Checks the binary save format from both sides: NrbfWriter against NrbfReader, and each of them
 * against the legacy formatter. The round trips take a sample by name, build it, convert it and
 * expect Deep.Diff to return null. Two further tests pin the names stored in the stream, and the
 * rest feed in damaged or wrongly shaped streams, which must end in a SaveFormatException and not
 * in a partly filled object.
 */
using Backstage.GameState;
using Backstage.GameState.Nrbf;

namespace Backstage.Tests.Saves;

public class SaveFormatTests
{
    [Theory]
    [MemberData(nameof(Samples.Names), MemberType = typeof(Samples))]
    public void Every_root_reads_back_as_written(string sample)
    {
        object root = Samples.Roots[sample]();
        byte[] bytes = NrbfWriter.ToBytes(root);
        // The reader is told which root type to expect; nothing is inferred from the stream alone,
        // which is what lets the refusal tests below work.
        object back = NrbfReader.Read(new MemoryStream(bytes), root.GetType());
        Assert.Null(Deep.Diff(root, back));
    }

    [Theory]
    [MemberData(nameof(Samples.Names), MemberType = typeof(Samples))]
    public void Our_files_decode_to_the_same_values_in_the_legacy_formatter(string sample)
    {
        object root = Samples.Roots[sample]();
        // The result is made of legacy twin classes, not the game's own, so the comparison goes by
        // class and field names.
        object legacy = Legacy_.Read(NrbfWriter.ToBytes(root));
        Assert.Null(Deep.Diff(root, legacy));
    }

    [Theory]
    [MemberData(nameof(Samples.Names), MemberType = typeof(Samples))]
    public void Files_of_the_legacy_formatter_load_in_our_reader_whatever_their_library(string sample)
    {
        object root = Samples.Roots[sample]();
        // Loading must not depend on the library name in the stream, so the same graph is written
        // once under each name.
        foreach (var library in new[] { "Backstage", "Assembly-CSharp, Version=0.0.0.0, Culture=neutral, PublicKeyToken=null" })
        {
            byte[] bytes = Legacy_.Write(Twin.ToLegacy(root)!, library);
            object back = NrbfReader.Read(new MemoryStream(bytes), root.GetType());
            Assert.Null(Deep.Diff(root, back));
        }
    }

    [Fact]
    public void Records_are_stored_under_their_class_names_and_the_games_library()
    {
        byte[] bytes = NrbfWriter.ToBytes(new List<IdolObject> { new() });
        var root = System.Formats.Nrbf.NrbfDecoder.Decode(new MemoryStream(bytes), out var all);
        Assert.Equal("System.Collections.Generic.List`1[[IdolObject, Backstage]]", root.TypeName.FullName);
        // Single also proves that the one idol produced exactly one IdolObject record.
        var idol = all.Values.OfType<System.Formats.Nrbf.ClassRecord>().Single(r => r.TypeName.FullName == "IdolObject");
        Assert.Equal("Backstage", idol.TypeName.AssemblyName!.FullName);
        // Compares order as well as names: members are stored in the order reflection returns the
        // fields.
        Assert.Equal(typeof(IdolObject).GetFields().Select(f => f.Name), idol.MemberNames);
        // An enum is stored as a small class record whose only number is in value__; the default
        // state of an idol is -1.
        var state = (System.Formats.Nrbf.ClassRecord)idol.GetRawValue("curState")!;
        Assert.Equal("IDOL_STATE", state.TypeName.FullName);
        Assert.Equal(-1, state.GetInt32("value__"));
    }

    public static IEnumerable<object[]> Rejected()
    {
        // A valid idol stream from which the cut cases below are sliced, so length is the only
        // thing wrong with them.
        byte[] good = NrbfWriter.ToBytes(Samples.Roots["idols"]());
        yield return new object[] { "a BaseData where a goal set belongs", NrbfWriter.ToBytes(new BaseData()), typeof(OrderObject) };
        yield return new object[] { "a list of groups where idols belong", NrbfWriter.ToBytes(new List<GroupObject> { new() }), typeof(List<IdolObject>) };
        yield return new object[] { "a single idol where the list belongs", NrbfWriter.ToBytes(new IdolObject()), typeof(List<IdolObject>) };
        yield return new object[] { "a foreign class library object", Legacy_.Write(new Dictionary<string, string> { ["a"] = "b" }), typeof(List<IdolObject>) };
        yield return new object[] { "text, not a stream", "hello"u8.ToArray(), typeof(BaseData) };
        yield return new object[] { "the stream cut in half", good[..(good.Length / 2)], typeof(List<IdolObject>) };
        // The end record is a single byte, so dropping the last byte removes just that and leaves
        // the data complete.
        yield return new object[] { "the stream without its end record", good[..^1], typeof(List<IdolObject>) };
        yield return new object[] { "only the header", good[..17], typeof(List<IdolObject>) };
        // The short twin is also written under its bare class name, because LegacyBinder accepts
        // anything below the legacy namespace. The stream therefore names the right class and
        // differs only in its members.
        yield return new object[] { "a record missing a member", Legacy_.Write(new Dictionary<float, Legacy.Short.NoticeData> { [1f] = new() }), typeof(Dictionary<float, NoticeData>) };
        yield return new object[] { "a ranking row of another shape", Legacy_.Write(new List<Legacy.Short.RankingObj> { new() }), typeof(List<RankingObj>) };
    }

    [Theory]
    [MemberData(nameof(Rejected))]
    public void Streams_of_any_other_shape_are_refused(string what, byte[] bytes, Type expected)
    {
        var e = Assert.Throws<SaveFormatException>(() => NrbfReader.Read(new MemoryStream(bytes), expected));
        Assert.False(string.IsNullOrEmpty(e.Message), what);
    }

    [Fact]
    public void The_comparison_used_here_tells_absent_from_empty()
    {
        // Guards the other tests: if Diff took null and empty as equal, a reader that mixes them
        // up would still pass.
        Assert.NotNull(Deep.Diff(new BaseData { reuseFundTime = null }, new BaseData { reuseFundTime = new() }));
        Assert.NotNull(Deep.Diff(new BaseData { uuid = null }, new BaseData { uuid = "" }));
        Assert.NotNull(Deep.Diff(new IdolObject { births = null }, new IdolObject { births = Array.Empty<int>() }));
    }

    [Fact]
    public void Every_truncation_of_a_file_is_refused()
    {
        byte[] good = NrbfWriter.ToBytes(Samples.Roots["board events"]());
        // Tries each length from 0 to one byte short of the whole. Length 0 is refused here by the
        // reader, although a zero-length save file does not make a load fail.
        for (int n = 0; n < good.Length; n++)
            Assert.Throws<SaveFormatException>(() => NrbfReader.Read(new MemoryStream(good, 0, n), typeof(List<EventObject>)));
    }
}
