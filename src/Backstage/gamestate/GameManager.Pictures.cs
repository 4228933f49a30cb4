using Backstage.Engine;
using Backstage.Platform;

namespace Backstage.GameState;

/// <summary>The hub's pictures: work stickers, work-area pictures and the cropped portraits of the selected group.</summary>
public partial class GameManager
{
    /// <summary>Which cell of the "icons" sheet (by stored position, 0-based) serves each work kind.</summary>
    private static readonly (int key, int cell)[] StickerCells =
    {
        (0, 0), (1, 1), (2, 2), (3, 3), (4, 5), (5, 7), (6, 8), (7, 4), (10, 6),
    };

    /// <summary>The work-area picture of each schedule id, 0 .. 32.</summary>
    internal static readonly string[] AreaPictures =
    {
        "workicon/work_album", "workicon/work_album", "workicon/work_album", "workicon/work_album",
        "workicon/work_show1", "workicon/work_show2", "workicon/work_show3", "workicon/work_show4",
        "workicon/WORK_PR1", "workicon/WORK_PR5", "workicon/WORK_PR2", "workicon/WORK_PR3", "workicon/WORK_PR4",
        "workicon/work_bus1", "workicon/work_bus2", "workicon/work_bus3", "workicon/work_bus4",
        "workicon/WORK_hard2", "workicon/WORK_hard3", "workicon/WORK_hard1", "workicon/WORK_hard3",
        "workicon/WORK_hard1", "workicon/WORK_hard1", "workicon/WORK_hard1",
        "workicon/WORK_chat",
        "workicon/work_visit1", "workicon/work_album", "workicon/work_visit2", "workicon/work_bus3",
        "workicon/fund", "workicon/albumAct", "workicon/WORK_PR6", "workicon/work_survival",
    };

    /// <summary>The pictures the hub's load step reads (the sticker sheet and the work areas).</summary>
    public static IEnumerable<string> LoadPictures => AreaPictures.Distinct().Prepend("icons");

    /// <summary>The gallery that loads the player's photos (swapped in tests).</summary>
    public IImageGallery gallery = FileImageGallery.Current;

    private bool _groupTextureBuilt;

    partial void LoadStickerImg()
    {
        var cells = Resources.LoadAll("icons");
        if (cells.Length < 9) Log.Warn($"the sticker sheet \"icons\" holds {cells.Length} pictures, 9 are needed");
        stickerIcon = new Dictionary<int, Sprite>();
        foreach (var (key, cell) in StickerCells)
            if (cell < cells.Length) stickerIcon[key] = cells[cell];
    }

    public Sprite? GetWorkStickerLogo(int iWork) => stickerIcon.TryGetValue(iWork, out var s) ? s : null;

    partial void LoadAreaImage()
    {
        if (areaImage.Count > 0) return;
        var byPath = new Dictionary<string, Sprite?>();
        for (int id = 0; id < AreaPictures.Length; id++)
        {
            string path = AreaPictures[id];
            if (!byPath.TryGetValue(path, out var sp)) byPath[path] = sp = Resources.LoadSprite(path);
            if (sp != null) areaImage[id] = sp;
            else Log.Warn($"work-area picture missing: {path}");
        }
    }

    public Sprite? GetAreaImage(int id) => areaImage.TryGetValue(id, out var s) ? s : null;

    public bool IsExistImageFile(string? imagePath) => !string.IsNullOrEmpty(imagePath) && File.Exists(imagePath);

    /// <summary>
    /// The photo of a group or an idol, no larger than <see cref="_maxSize_b"/>. A photo whose
    /// file has gone is forgotten: its path is cleared and the record's file saved.
    /// </summary>
    public Texture? LoadImagePathToTexture2D(bool isGroup, int id, bool isBigImg)
    {
        string? path;
        if (isGroup)
        {
            var g = GetGroupObj(id);
            if (g == null) return null;
            path = g.path_Portrait;
            if (!IsExistImageFile(path))
            {
                // only a real path that went missing is worth a save; an empty one is already "none"
                if (!string.IsNullOrEmpty(path)) { g.path_Portrait = ""; SaveGroupData(); }
                return null;
            }
        }
        else
        {
            var idol = GetIdolObj(id);
            if (idol == null) return null;
            path = idol.path_Portrait;
            if (!IsExistImageFile(path))
            {
                if (!string.IsNullOrEmpty(path)) { idol.path_Portrait = ""; SaveIdolData(); }
                return null;
            }
        }
        var tex = gallery.LoadImageAtPath(path!, _maxSize_b, true, !isBigImg, false);
        if (tex == null) return null;
        if (tex.width > _maxSize_b)
        {
            if (isGroup) { var g = GetGroupObj(id); if (g != null) g.isMinMap = false; }
            else { var i = GetIdolObj(id); if (i != null) i.isMinMap = false; }
        }
        return tex;
    }

    /// <summary>
    /// Starts reading, on a worker and one after another, the photos the first screens show (the
    /// selected group's and its members'), at the edge the cards ask for, so a card finds its photo
    /// decoded, or waits for that very decode, instead of decoding a large photo on its frame.
    /// </summary>
    public void ReadPhotosAhead()
    {
        if (gallery is not FileImageGallery g) return;
        var group = GetGroupObj_select();
        if (group == null) return;
        var paths = new List<string>();
        void Add(string? p) { if (!string.IsNullOrEmpty(p) && !paths.Contains(p)) paths.Add(p); }
        Add(group.path_Portrait);
        foreach (int idolId in GetGroupToIdols(group.idGroup)) Add(GetIdolObj(idolId)?.path_Portrait);
        if (paths.Count == 0) return;
        int edge = _maxSize_b;
        Task.Run(() =>
        {
            foreach (var p in paths)
                if (File.Exists(p)) g.LoadImageAsync(p, edge).Wait();
        });
    }

    /// <summary>Rebuilds the cropped portraits of the selected group (key 0) and its members (by idol id).</summary>
    public void LoadGroupImg()
    {
        groupTexture = new Dictionary<int, Sprite>();
        _groupTextureBuilt = true;
        try
        {
            var group = GetGroupObj_select();
            if (group == null) return;
            if (!string.IsNullOrEmpty(group.path_Portrait))
            {
                var tex = LoadImagePathToTexture2D(true, group.idGroup, false);
                var sp = CutPortrait(tex, group.rect_x, group.rect_y, group.rect_width, group.rect_height);
                if (sp != null) groupTexture[0] = sp;
            }
            foreach (int idolId in GetGroupToIdols(group.idGroup))
            {
                var idol = GetIdolObj(idolId);
                if (idol == null || string.IsNullOrEmpty(idol.path_Portrait)) continue;
                if (idol.rect_width == 0 || idol.rect_height == 0) continue;
                var tex = LoadImagePathToTexture2D(false, idolId, false);
                var sp = CutPortrait(tex, idol.rect_x, idol.rect_y, idol.rect_width, idol.rect_height);
                if (sp != null) groupTexture[idolId] = sp;
            }
        }
        catch (Exception)
        {
            Log.Error("[null point] gobj가 널임");
            throw;
        }
    }

    /// <summary>A centred sprite of a crop rectangle, clipped to the (possibly downscaled) texture; none for an empty crop.</summary>
    private static Sprite? CutPortrait(Texture? tex, float x, float y, float w, float h)
    {
        if (tex == null || w == 0 || h == 0) return null;
        return Sprite.Create(tex, new Rect(x, y, w, h), new Vector2(0.5f, 0.5f));
    }

    public Sprite? GetGroupIdolToSprite(int id)
    {
        if (!_groupTextureBuilt) return null;
        return groupTexture.TryGetValue(id, out var s) ? s : null;
    }
}
