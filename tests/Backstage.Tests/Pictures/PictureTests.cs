/*
 * Checks which sprites and textures come out of picture data, and in which cases the answer is
 * null. PictureTests starts a hub in a GameWorld of its own and asks it for area images, work
 * stickers and a group portrait, changing the group's path and crop between loads.
 * GalleryLoaderTests needs no hub: it makes picture bytes, puts them in temporary files and hands
 * them to FileImageGallery, or straight to PictureDecoder. The decoder's NativeMissing switch is
 * static, so the test that sets it puts the old value back.
 */
using Backstage.Engine;
using Backstage.GameState;
using Backstage.Platform;
using Backstage.Tests.Engine;

namespace Backstage.Tests.Pictures;

[Collection("Engine")]
public sealed class PictureTests
{
    [Theory]
    [InlineData(0, "workicon/work_album")]
    [InlineData(3, "workicon/work_album")]
    [InlineData(19, "workicon/WORK_hard1")]
    [InlineData(20, "workicon/WORK_hard3")]
    [InlineData(22, "workicon/WORK_hard1")]
    [InlineData(23, "workicon/WORK_hard1")]
    [InlineData(26, "workicon/work_album")]
    [InlineData(28, "workicon/work_bus3")]
    [InlineData(32, "workicon/work_survival")]
    [InlineData(33, null)]
    [InlineData(-1, null)]
    public void Area_pictures_follow_the_schedule_id(int id, string? picture)
    {
        using var dir = new GameWorld();
        var hub = dir.StartHub();
        {
            var sp = hub.GetAreaImage(id);
            if (picture == null) Assert.Null(sp);
            else Assert.Same(Resources.LoadSprite(picture), sp);   // shared pictures share one sprite
        }
    }

    [Fact]
    public void Stickers_take_the_sheet_cells_in_key_order_and_other_kinds_have_none()
    {
        using var dir = new GameWorld();
        var hub = dir.StartHub();
        {
            var cells = Resources.LoadAll("icons");
            // Index is the key, value is the sheet cell. The two run alike only up to key 3: key 4
            // takes cell 5, key 7 goes back to cell 4, and cell 6 belongs to key 10.
            int[] cellOfKey = { 0, 1, 2, 3, 5, 7, 8, 4 };
            for (int k = 0; k < 8; k++) Assert.Same(cells[cellOfKey[k]], hub.GetWorkStickerLogo(k));
            Assert.Same(cells[6], hub.GetWorkStickerLogo(10));
            Assert.Null(hub.GetWorkStickerLogo(8));
            Assert.Null(hub.GetWorkStickerLogo(9));
        }
    }

    [Fact]
    public void Portraits_forget_missing_files_skip_empty_crops_and_clip_to_the_texture()
    {
        using var dir = new GameWorld();
        var hub = dir.StartHub();
        {
            Assert.Null(hub.GetGroupIdolToSprite(0));                 // before any rebuild
            string photo = Path.Combine(dir.Dir, "photo.png");
            File.WriteAllBytes(photo, TinyPng.Encode(40, 20, new byte[40 * 20 * 4]));

            var group = new GroupObject { groupName = "g" };
            Assert.True(hub.CreateGroup(group));
            hub.SelectGroup(group.idGroup);
            group.path_Portrait = Path.Combine(dir.Dir, "gone.png");
            // Deleting the save first makes its presence afterwards proof that the load call
            // itself wrote it.
            File.Delete(dir.PathOf("zrgroup.dat"));
            Assert.Null(hub.LoadImagePathToTexture2D(true, group.idGroup, false));
            Assert.Equal("", group.path_Portrait);                    // forgotten and saved
            Assert.True(File.Exists(dir.PathOf("zrgroup.dat")));

            File.Delete(dir.PathOf("zrgroup.dat"));
            Assert.Null(hub.LoadImagePathToTexture2D(true, group.idGroup, false));
            Assert.False(File.Exists(dir.PathOf("zrgroup.dat")));     // an empty path is no news: no save
            Assert.Null(hub.LoadImagePathToTexture2D(true, 987654, false)); // a stale id is none

            group.path_Portrait = photo;
            // The crop asks for 50 x 50 from (30, 10), but only 40 - 30 = 10 columns and 20 - 10 =
            // 10 rows are left there.
            group.rect_x = 30; group.rect_y = 10; group.rect_width = 50; group.rect_height = 50;
            hub.LoadGroupImg();
            var sp = hub.GetGroupIdolToSprite(0)!;
            Assert.Equal(new Rect(30, 10, 10, 10), sp.rect);          // clipped to the 40 x 20 picture

            // A new crop is followed by LoadGroupImg before the sprite is read, because the
            // rebuild is what turns path and rect into a sprite. Zero width must replace the
            // earlier sprite with null.
            group.rect_width = 0;
            hub.LoadGroupImg();
            Assert.Null(hub.GetGroupIdolToSprite(0));
        }
    }
}

public sealed class GalleryLoaderTests
{
    private static string Temp(string name, byte[] bytes)
    {
        // The Guid keeps runs from sharing a file name. The caller owns the file and deletes it in
        // a finally block.
        string p = Path.Combine(Path.GetTempPath(), "bs-gal-" + Guid.NewGuid().ToString("N") + name);
        File.WriteAllBytes(p, bytes);
        return p;
    }

    public static TheoryData<string, byte[]> BadFiles()
    {
        var png = TinyPng.Encode(4, 4, new byte[64]);
        // The first half of a valid file still opens like a PNG and then breaks off.
        var truncated = png.Take(png.Length / 2).ToArray();
        // a header that claims 60000 x 60000 pixels
        var huge = (byte[])png.Clone();
        // A PNG stores its width in bytes 16 to 19 and its height in bytes 20 to 23, high byte
        // first. 0xEA60 is 234 * 256 + 96 = 60000.
        huge[16] = 0; huge[17] = 0; huge[18] = 0xEA; huge[19] = 0x60;
        huge[20] = 0; huge[21] = 0; huge[22] = 0xEA; huge[23] = 0x60;
        return new TheoryData<string, byte[]>
        {
            { "empty", Array.Empty<byte>() },
            { "text", System.Text.Encoding.UTF8.GetBytes("not a picture at all") },
            { "truncated", truncated },
            { "huge header", huge },
        };
    }

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void Broken_foreign_and_enormous_files_give_none(string what, byte[] bytes)
    {
        string p = Temp(".png", bytes);
        // The null check is folded into Assert.True so that a failure prints the name of the bad
        // case.
        try { Assert.True(new FileImageGallery().LoadImageAtPath(p, 512, true, false, false) == null, what); }
        finally { File.Delete(p); }
    }

    [Fact]
    public void Loading_downscales_to_the_longest_edge_and_keeps_the_aspect()
    {
        var rgba = new byte[300 * 100 * 4];
        // One flat opaque colour lets the test demand an exact pixel after scaling, since blending
        // equal pixels changes nothing.
        for (int i = 0; i < rgba.Length; i += 4) { rgba[i] = 200; rgba[i + 3] = 255; }
        string p = Temp(".png", TinyPng.Encode(300, 100, rgba));
        try
        {
            var t = new FileImageGallery().LoadImageAtPath(p, 120, true, false, false)!;
            // The longest edge goes from 300 to 120, a factor of 0.4, so the height becomes 100 *
            // 0.4 = 40. With the limit of 1024 further down, the picture keeps its 300: a limit is
            // not a size to grow to.
            Assert.Equal(120, t.width);
            Assert.Equal(40, t.height);
            Assert.Equal(new Color32(200, 0, 0, 255), t.GetPixel32(60, 20));
            var same = new FileImageGallery().LoadImageAtPath(p, 1024, true, false, false)!;
            Assert.Equal(300, same.width);
        }
        finally { File.Delete(p); }
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void Either_decoder_shrinks_a_whole_photo_on_the_way_in_and_refuses_one_cut_short(bool managed, bool jpeg)
    {
        string dir = Path.Combine(Path.GetTempPath(), "bs-dec-" + Guid.NewGuid().ToString("N"));
        bool was = PictureDecoder.NativeMissing;
        try
        {
            var bytes = File.ReadAllBytes(Backstage.LookAt.SamplePhoto.WriteLarge(dir, jpeg ? "p.jpg" : "p.png", 2400, 1600, jpeg));
            // Set only after the sample is written, so the choice of decoder covers just the calls
            // below.
            PictureDecoder.NativeMissing = managed;
            var t = PictureDecoder.Decode(bytes, 600, 40_000_000, "p", out var why);
            Assert.True(t != null, why);
            // 2400 / 600 = 4, and 1600 / 4 = 400. The source has 3,840,000 pixels, well under the
            // 40,000,000 allowed.
            Assert.Equal((600, 400), (t!.width, t.height));
            // the sun, low on the left, is still where it was
            var sun = t.GetPixel32((int)(600 * 0.28f), (int)(400 * (1 - 0.38f)));
            // Thresholds instead of an exact colour leave room for scaling and for JPEG loss.
            Assert.True(sun.r > 240 && sun.g > 220, sun.ToString());
            // Losing only the last 20 bytes must be refused as firmly as losing two thirds; a
            // partly filled picture does not count.
            foreach (int keep in new[] { bytes.Length / 3, bytes.Length - 20 })
                Assert.Null(PictureDecoder.Decode(bytes.Take(keep).ToArray(), 600, 40_000_000, "p", out _));
            // The limit is one pixel below the source size. It is refused although the result
            // would be just 600 x 400, so the limit applies to the source, and the reason has to
            // mention pixels.
            Assert.Null(PictureDecoder.Decode(bytes, 600, 2400 * 1600 - 1, "p", out why));
            Assert.Contains("pixels", why);
        }
        finally
        {
            PictureDecoder.NativeMissing = was;
            Directory.Delete(dir, true);
        }
    }
}
