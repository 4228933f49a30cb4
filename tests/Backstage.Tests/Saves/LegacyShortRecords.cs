namespace Backstage.Tests.Saves.Legacy.Short;

    // Records that carry a game record's name but not its members.
    [Serializable]
    public class NoticeData
    {
        public float version;
        public string? title;
    }

    [Serializable]
    public class RankingObj
    {
        public string? _GroupName;
        public double _rankPoints;
        public int rank_cur;
        public int rank_prev;
        public int jounCount;
    }
