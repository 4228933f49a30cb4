namespace Backstage.GameState;

// What a finished work does to the season's goals: it counts towards the work-count goals of its
// kind (and the goal that counts every work), and its rating raises the best-rating goal of its
// kind. Both are applied when the work's result is paid.
public partial class GameManager
{
    /// <summary>
    /// A finished work of <paramref name="kind"/>: each count goal of that kind, and the goal that
    /// counts every work, gains 1; then every count goal's counter is cut down to its target.
    /// True when a counter changed. Saves the goal file when asked.
    /// </summary>
    public bool CountWorkGoals(WORK_TPYE kind, bool isSave)
    {
        var o = orderObj;
        if (!GoalListsReady(o) || kind < WORK_TPYE.WORK_ALBUM || kind > WORK_TPYE.WORK_REST) return false;
        bool changed = false;
        for (int i = 0; i < GoalCount(o!); i++)
        {
            int goal = o!.list_types![i];
            bool mine = goal is >= (int)ORDER_TYPE.ORDER_SHOW_NUM and <= (int)ORDER_TYPE.ORDER_REST_NUM && o.list_typeID![i] == (int)kind;
            if (mine || goal == (int)ORDER_TYPE.ORDER_WORK_NUM)
            {
                o.list_counting![i] += 1f;
                changed = true;
            }
        }
        for (int i = 0; i < GoalCount(o!); i++)
        {
            int goal = o!.list_types![i];
            if (goal < (int)ORDER_TYPE.ORDER_SHOW_NUM || goal > (int)ORDER_TYPE.ORDER_EVENT_NUM) continue;
            if (goal is >= (int)ORDER_TYPE.ORDER_ALBUM_MAX and <= (int)ORDER_TYPE.ORDER_VISIT_MAX) continue;
            float target = o.list_targetData![i];
            if (o.list_counting![i] > target && target >= 0f)
            {
                o.list_counting[i] = target;
                changed = true;
            }
        }
        if (changed && isSave) SaveOrder();
        return changed;
    }

    /// <summary>
    /// A finished work of <paramref name="kind"/> rated <paramref name="rating"/> (0..100): the
    /// counter of each best-rating goal of that kind rises to the rating when that is higher.
    /// True when a counter changed. Saves the goal file when asked.
    /// </summary>
    public bool RateWorkGoals(WORK_TPYE kind, float rating, bool isSave)
    {
        var o = orderObj;
        if (!GoalListsReady(o) || kind < WORK_TPYE.WORK_ALBUM || kind > WORK_TPYE.WORK_IDOL_VISIT || float.IsNaN(rating)) return false;
        bool changed = false;
        for (int i = 0; i < GoalCount(o!); i++)
        {
            int goal = o!.list_types![i];
            if (goal is < (int)ORDER_TYPE.ORDER_ALBUM_MAX or > (int)ORDER_TYPE.ORDER_VISIT_MAX) continue;
            if (o.list_typeID![i] != (int)kind) continue;
            if (rating > o.list_counting![i])
            {
                o.list_counting[i] = rating;
                changed = true;
            }
        }
        if (changed && isSave) SaveOrder();
        return changed;
    }

    private static bool GoalListsReady(OrderObject? o) =>
        o?.list_types != null && o.list_typeID != null && o.list_counting != null && o.list_targetData != null;

    // goals that every list holds (a damaged file may hold lists of different lengths)
    private static int GoalCount(OrderObject o) =>
        Math.Min(Math.Min(o.list_types!.Count, o.list_typeID!.Count), Math.Min(o.list_counting!.Count, o.list_targetData!.Count));
}
