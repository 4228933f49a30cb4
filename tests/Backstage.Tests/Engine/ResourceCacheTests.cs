using Backstage.Engine;

namespace Backstage.Tests.Engine;

/// <summary>
/// Decoded pictures and sheets outlive a host on the same resources folder (a test run starts
/// hundreds of hosts); texts and made objects are read again, and another folder reads its own files.
/// </summary>
[Collection("Engine")]
public sealed class ResourceCacheTests : IDisposable
{
    private readonly string _a = Directory.CreateTempSubdirectory("res-a").FullName;
    private readonly string _b = Directory.CreateTempSubdirectory("res-b").FullName;

    public void Dispose()
    {
        Resources.ClearCache();
        Resources.Root = HeadlessHost.FindAssets();
        Directory.Delete(_a, true);
        Directory.Delete(_b, true);
    }

    private static void WriteFolder(string dir, byte red, string text)
    {
        File.WriteAllBytes(Path.Combine(dir, "pic.png"), TinyPng.Encode(1, 1, new byte[] { red, 0, 0, 255 }));
        File.WriteAllText(Path.Combine(dir, "pic.sheet.json"), "{\"cells\":[{\"name\":\"only\",\"x\":0,\"y\":0,\"w\":1,\"h\":1}]}");
        File.WriteAllText(Path.Combine(dir, "note.txt"), text);
    }

    [Fact]
    public void Pictures_and_sheets_stay_decoded_across_hosts_on_one_folder_while_texts_and_made_objects_are_read_again()
    {
        WriteFolder(_a, 10, "first");
        WriteFolder(_b, 20, "other");

        Texture texA; Sprite cellA; object madeA;
        using (new HeadlessHost(_a))
        {
            texA = Resources.LoadTexture("pic")!;
            cellA = Resources.LoadAll("pic")[0];
            madeA = Resources.LoadCustom("made", () => new object())!;
            Assert.Equal("first", Resources.LoadText("note"));
        }
        File.WriteAllText(Path.Combine(_a, "note.txt"), "second");

        using (new HeadlessHost(_a))
        {
            Assert.Same(texA, Resources.LoadTexture("pic"));
            Assert.Same(cellA, Resources.LoadAll("pic")[0]);
            Assert.NotSame(madeA, Resources.LoadCustom("made", () => new object()));   // a test's own entry does not leak
            Assert.Equal("second", Resources.LoadText("note"));
        }

        using (new HeadlessHost(_b))
        {
            Assert.Equal(20, Resources.LoadTexture("pic")!.GetPixel32(0, 0).r);
            Assert.Equal("other", Resources.LoadText("note"));
        }

        // back on the first folder: its pictures come back without decoding, its texts are read afresh
        using (new HeadlessHost(_a))
        {
            Assert.Same(texA, Resources.LoadTexture("pic"));
            Assert.Equal("second", Resources.LoadText("note"));
            // after files changed underneath, clearing the cache reads them again
            WriteFolder(_a, 30, "third");
            Resources.ClearCache();
            Assert.Equal(30, Resources.LoadTexture("pic")!.GetPixel32(0, 0).r);
            Assert.NotSame(cellA, Resources.LoadAll("pic")[0]);
        }

        using (new HeadlessHost(_b)) { }
        using (new HeadlessHost(_a))
            Assert.Equal(30, Resources.LoadTexture("pic")!.GetPixel32(0, 0).r);
    }
}
