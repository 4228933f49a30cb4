using Backstage.Engine;

namespace Backstage.Tests.Engine;

/// <summary>
/// Which pictures the renderer draws from shared pages is read from atlas.json at the resources
/// root: the first group whose folders hold a picture takes it unless an excepted prefix names it.
/// </summary>
[Collection("Engine")]
public sealed class AtlasGroupTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("atlas-groups").FullName;

    public void Dispose()
    {
        Resources.ClearCache();
        Resources.Root = HeadlessHost.FindAssets();
        Directory.Delete(_root, true);
    }

    private void Picture(string path)
    {
        string file = Path.Combine(_root, path + ".png");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllBytes(file, TinyPng.Encode(1, 1, new byte[] { 1, 2, 3, 255 }));
    }

    [Theory]
    [InlineData("actor/hair", "figures")]
    [InlineData("actor/g_body", "crowd")]      // excepted from the first group, taken by the second
    [InlineData("stage/bubble", "crowd")]
    [InlineData("stage/back_rest", null)]      // a backdrop: a texture of its own
    [InlineData("ui/button", null)]            // in no group's folders
    [InlineData("actors/hair", null)]          // a folder named alike is not the folder
    public void A_picture_joins_the_first_group_whose_folders_hold_it(string path, string? group)
    {
        File.WriteAllText(Path.Combine(_root, "atlas.json"), """
            {"groups":[
              {"name":"figures","folders":["actor/"],"except":["actor/g_"]},
              {"name":"crowd","folders":["actor/g_","stage/"],"except":["stage/back_"],"glyphs":true}
            ]}
            """);
        Picture(path);
        Resources.Root = _root;
        Assert.Equal(group, Resources.LoadTexture(path)!.AtlasGroup);
        Assert.Equal("crowd", Resources.GlyphAtlasGroup);
    }

    [Theory]
    [InlineData(null)]                          // no file: every picture has a texture of its own
    [InlineData("{\"groups\":[{\"name\":")]     // a broken file: the same, with a warning, never a fault
    public void Without_a_readable_file_no_picture_shares_a_page(string? content)
    {
        if (content != null) File.WriteAllText(Path.Combine(_root, "atlas.json"), content);
        Picture("actor/hair");
        Resources.Root = _root;
        Assert.Null(Resources.LoadTexture("actor/hair")!.AtlasGroup);
        Assert.Null(Resources.GlyphAtlasGroup);
    }
}
