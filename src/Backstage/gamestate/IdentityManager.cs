using Backstage.Engine;

namespace Backstage.GameState;

/// <summary>What a trait check concerns.</summary>
public enum WORK_AT
{
    AT_NONE = 0,
    AT_TEAMWORK = 1,
    AT_TRUST = 2,
    AT_VOCAL = 3,
    AT_DANCE = 4,
    AT_BEAUTY = 5,
    AT_ACTING = 6,
    AT_HUMOR = 7,
    AT_CHARM = 8,
    AT_MGR = 9,
}

/// <summary>
/// Traits of the idols: the draw of a recruit's (or a re-roll's) traits from the trait table, the
/// trait checks the other rules ask before they use a value, and the hair, hair-tail and outfit
/// sprites of a look.
/// Traits are drawn, stored, shown and re-rolled, but nothing in the game makes one active, so
/// every check gives its neutral answer. The service holds no state.
/// </summary>
public class IdentityManager
{
    /// <summary>
    /// A new trait record for the idol with 0 to 3 traits drawn from the trait table (the first
    /// pass of a rare idol from the rare list); its activity lists are formatted. Not added to the hub.
    /// Null when there is no idol.
    /// </summary>
    public IdentityObj? CreateReadyChactor(IdolObject? idol, bool isRare)
    {
        if (idol == null) return null;
        var obj = new IdentityObj
        {
            idolid = idol.idIdol,
            rareNum = isRare ? 1 : 0,
            IdentityID = new List<int>(),
        };
        var tables = GameManager.instance?.eventMgr;
        int sex = idol.isMan ? 1 : 0;
        int passes = Rand.Range(1, 4);
        for (int pass = 0; pass < passes; pass++)
        {
            List<CharactorDataSet>? list = pass == 0 && isRare ? tables?.listRareCharactor : tables?.listNormalCharactor;
            if (list == null || list.Count == 0)
            {
                Log.Warn("trait draw skipped: the trait list is empty");
                continue;
            }
            var row = list[Rand.Range(0, list.Count)];
            if (row.type != 1) continue;
            int candidate = row.id;
            // A trait already held is drawn again. The search stops on a row that is not of the
            // plain kind or belongs to the other sex, and that row's id is taken as it is, so a
            // record may end up holding the same trait twice.
            while (obj.IdentityID.Contains(candidate))
            {
                var again = list[Rand.Range(0, list.Count)];
                candidate = again.id;
                if (again.type != 0 || again.gender != sex) break;
            }
            obj.IdentityID.Add(candidate);
        }
        GameManager.FormatIdentity(obj);
        return obj;
    }

    /// <summary>Whether the trait at <paramref name="index"/> is active (its flag set and turns left).</summary>
    public bool ActingIdentity(IdentityObj? obj, int index)
    {
        if (obj?.IdentityAct == null || obj.Identityturn == null) return false;
        if (index < 0 || index >= obj.IdentityAct.Count || index >= obj.Identityturn.Count) return false;
        return obj.IdentityAct[index] && obj.Identityturn[index] != 0;
    }

    // No trait ever becomes active, so each check leaves its value as it is, only kept in range.

    /// <summary>An idol's value as its active traits modify it: the value kept within 0..100.</summary>
    public float CheckTurnAblilty(IdolObject? idol, WORK_AT type, float value) => Math.Clamp(value, 0f, 100f);

    /// <summary>A group value as its idols' active traits modify it: the value kept within 0..100.</summary>
    public float CheckGroupAblilty(GroupObject? group, WORK_AT type, float value) => Math.Clamp(value, 0f, 100f);

    /// <summary>A turn rating as the selected group's active traits modify it: the rating kept within 0..100.</summary>
    public float CheckTurnWork_identity(EventObject? obj, float rating) => Math.Clamp(rating, 0f, 100f);

    /// <summary>The relation factor of an idol's active traits: 1.</summary>
    public float CheckRelation(IdolObject? idol) => 1f;

    // ---- look sprites, by the shared look scheme ----

    /// <summary>The hair sprite of a look; null for a negative index, a missing sheet or a cell beyond it.</summary>
    public Sprite? GetIndexToHair(bool isMan, int index) => LookPaths.Load(LookPaths.Hair(isMan, index));

    /// <summary>The hair-tail sprite of a look; null for -1 (no tail), a missing sheet or a cell beyond it.</summary>
    public Sprite? GetIndexToHairTail(int index) => LookPaths.Load(LookPaths.HairTail(index));

    /// <summary>The outfit sprite of a look; null when there is no such picture.</summary>
    public Sprite? GetIndexToOutfits(bool isMan, int index) => index < 0 ? null : LookPaths.LoadPicture(LookPaths.Outfit(isMan, index));
}
