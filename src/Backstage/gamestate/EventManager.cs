using System.Globalization;
using Backstage.Engine;

namespace Backstage.GameState;

/// <summary>
/// The game's fixed content read from the text tables: talk events, the work schedule,
/// reward-tile comments, relation dialogues, traits and short chat lines.
///
/// Every table shares one plain format: line 0 is a header; each later line is split at every
/// comma (no quoting, no trimming); the first line with the wrong number of fields or an empty
/// first field ends the table. Text fields write "," as "|".
/// </summary>
public class EventManager
{
    // talk situations after a work, by work kind
    public Dictionary<WORK_TPYE, List<ReadyObject>> mapRating_U = new();
    public Dictionary<WORK_TPYE, List<ReadyObject>> mapRating_D = new();
    public List<ReadyObject> listHP_U = new();
    public List<ReadyObject> listHP_D = new();
    public List<ReadyObject> listTrust_U = new();
    public List<ReadyObject> listTrust_D = new();
    public List<ReadyObject> listTeamwork_U = new();
    public List<ReadyObject> listTeamwork_D = new();
    public List<ReadyObject> listRandomEvent = new();
    public List<ReadyObject> listReactionEvent = new();
    public List<ReadyObject> listMsgArea_up = new();
    public List<ReadyObject> listMsgArea_down = new();
    public List<WorkData> listWorkSchedule = new();
    public List<RelationObj> listRelation_up = new();
    public List<RelationObj> listRelation_down = new();
    public List<CharactorDataSet> listRareCharactor = new();
    public List<CharactorDataSet> listNormalCharactor = new();
    public List<string> listMiniMent_positive = new();
    public List<string> listMiniMent_native = new();

    public string text_work;
    public string text_hp;
    public string text_trust;
    public string text_teamwork;
    public string text_random;
    public string text_reaction;
    public string text_workSchedule;
    public string text_msgArea;
    public string text_relation;
    public string text_identity;
    public string text_miniChat;

    /// <summary>True once every table has been read without a fault.</summary>
    public bool isDataLoad;

    /// <summary>The first fault met by the last <see cref="LoadData"/>, naming the table and the line; null when none.</summary>
    public string? LoadError { get; private set; }

    /// <summary>Tables that ended at a malformed line before their last one: the rows after it are not held.</summary>
    public readonly HashSet<string> EndedEarly = new();

    private readonly Func<string, string?> _loadText;
    // tables already read (a second LoadData reads nothing again)
    private readonly HashSet<string> _read = new();

    public EventManager() : this(Resources.LoadText) { }

    /// <summary>A service reading its tables through <paramref name="loadText"/> (resource path to text, null when missing).</summary>
    public EventManager(Func<string, string?> loadText)
    {
        _loadText = loadText;
        text_work = "event_work";
        text_hp = "event_hp";
        text_trust = "event_trust";
        text_teamwork = "event_teamwork";
        text_random = "event_random";
        text_reaction = "event_reaction";
        text_workSchedule = "work_schedule";
        text_msgArea = "event_msgArea";
        text_relation = "event_relation";
        text_identity = "event_Identity";
        text_miniChat = "miniMent";
    }

    /// <summary>
    /// Reads every table not read yet, in a fixed order. Returns false when a table is missing, is not
    /// clean UTF-8 text (bytes that do not decode, a NUL or other control character in a line), has no
    /// header line, holds no rows (every table is drawn from), or holds a number that cannot be read or
    /// that is not a finite value in range (Infinity, NaN and numbers too large are faults, never values);
    /// each fault is logged with the table and the line, and
    /// <see cref="LoadError"/> holds the first one. A table that ends early at a malformed line with more
    /// rows after it keeps the rows before it and is reported as a warning. Start-up
    /// should not go on after a false result: later draws from an empty list would fail.
    /// </summary>
    public bool LoadData()
    {
        LoadError = null;
        bool ok = true;
        // the last number is a column that holds a number in every row (and a word in the header)
        ok &= Read(text_work, 8, 1, ReadWorkEvent);
        ok &= Read(text_hp, 7, 1, r => ReadPairRow(r, listHP_U, listHP_D, action3EmptyIsNone: true));
        ok &= Read(text_trust, 7, 1, r => ReadPairRow(r, listTrust_U, listTrust_D, action3EmptyIsNone: false));
        ok &= Read(text_teamwork, 7, 1, r => ReadPairRow(r, listTeamwork_U, listTeamwork_D, action3EmptyIsNone: false));
        ok &= Read(text_random, 7, 1, ReadRandomEvent);
        ok &= Read(text_reaction, 4, 1, ReadReaction);
        ok &= Read(text_workSchedule, 15, 0, ReadWorkSchedule);
        ok &= Read(text_msgArea, 3, 0, ReadMsgArea);
        ok &= Read(text_relation, 10, 0, ReadRelation);
        ok &= Read(text_identity, 10, 2, ReadIdentity);
        ok &= Read(text_miniChat, 2, 0, ReadMiniMent);
        isDataLoad = ok;
        return ok;
    }

    /// <summary>The schedule name of a work kind 0 to 7; empty for anything else.</summary>
    public string GetWorkTitle(int index) => index switch
    {
        0 => "앨범작업",
        1 => "공연일정",
        2 => "홍보일정",
        3 => "사업일정",
        4 => "그룹연습",
        5 => "상담일정",
        6 => "출연일정",
        7 => "휴식일정",
        _ => "",
    };

    /// <summary>The title of the first schedule row of that kind and sub-level; empty when none.</summary>
    public string GetWorkToSubTitle(int type, int lv)
    {
        foreach (var row in listWorkSchedule)
        {
            if (row.typeid == type && row.typeLV == lv)
                return type == (int)WORK_TPYE.WORK_FUND ? "투자설명회" : row.title;
        }
        return "";
    }

    /// <summary>
    /// The chance test of the talk and relation events: a draw from 0 to 100 - 0.4 x manager below
    /// <paramref name="value"/>, or else a second draw from 0 to 100 below <paramref name="manager"/>.
    /// A good manager both narrows the first draw and gets a second chance.
    /// </summary>
    public bool GetRandomValue(float value, float manager)
    {
        if (Rand.Range(0f, 100f - 0.4f * manager) < value) return true;
        return Rand.Range(0f, 100f) < manager;
    }

    // ---- the table format ----

    private sealed class TableFault : Exception
    {
        public TableFault(string message) : base(message) { }
    }

    /// <summary>One data line being read: its fields and where it came from, for fault messages.</summary>
    private sealed class Row
    {
        public readonly string Table;
        public readonly int Line; // index in the text: 0 is the header, so data lines count from 1
        public readonly string[] Fields;
        public Row(string table, int line, string[] fields) { Table = table; Line = line; Fields = fields; }

        private string Where(int column) => $"{Table}.txt line {Line + 1} (data row {Line}), column {column} (from 0)";

        /// <summary>A text field: "|" stands for ",".</summary>
        public string Text(int i) => Fields[i].Replace('|', ',');

        /// <summary>A text field kept as written.</summary>
        public string Raw(int i) => Fields[i];

        /// <summary>A flag: true only for 1.</summary>
        public bool Flag(int i) => TryInt(Fields[i], out int v) && v == 1;

        /// <summary>An integer; a value that does not read is a fault, or 0 when the column is lenient.</summary>
        public int Int(int i, bool lenient)
        {
            if (TryInt(Fields[i], out int v)) return v;
            // a lenient column reads words as 0, but a number too large is a fault in every column
            if (TableText.OutOfRange(Fields[i])) throw new TableFault($"{Where(i)}: '{Fields[i]}' is out of range");
            if (lenient) return 0;
            throw new TableFault($"{Where(i)}: '{Fields[i]}' is not a whole number");
        }

        /// <summary>An integer column where an empty field means none (-1).</summary>
        public int IntOrNone(int i, bool lenient) => Fields[i].Length == 0 ? -1 : Int(i, lenient);

        public float Float(int i, bool lenient)
        {
            if (float.TryParse(Fields[i], NumberStyles.Float, CultureInfo.InvariantCulture, out float v))
            {
                // "Infinity", "NaN" and numbers beyond a float's range read, but are no value a rule can use
                if (float.IsFinite(v)) return v;
                throw new TableFault($"{Where(i)}: '{Fields[i]}' is not a finite number");
            }
            if (lenient) return 0f;
            throw new TableFault($"{Where(i)}: '{Fields[i]}' is not a number");
        }

        public TableFault Fault(int column, string what) => new($"{Where(column)}: {what}");
    }

    private static bool TryInt(string s, out int v) =>
        int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out v);

    /// <summary>
    /// Reads one table unless it was read before. The rows of a malformed line's table up to that line are
    /// kept; a fault in a number leaves the table unread so a later load can try again.
    /// </summary>
    private bool Read(string name, int fieldCount, int numberColumn, Func<Row, Action> readRow)
    {
        if (_read.Contains(name)) return true;
        string? text = _loadText(name);
        if (text == null)
            return Fail($"[tables] {name}: the table is missing from the resources ({name}.txt)");

        string[] lines = TableText.Lines(text);
        if (TableText.CharacterFault(lines, name) is string damaged) return Fail(damaged);
        if (TableText.HeaderMissing(lines[0], fieldCount, numberColumn))
            return Fail($"[tables] {name}.txt line 1: a data row where the header line should be (the header is missing)");
        var rows = new List<Row>();
        int endLine = lines.Length;
        for (int i = 1; i < lines.Length; i++)
        {
            string[] fields = lines[i].Split(',');
            if (fields.Length != fieldCount || fields[0].Length == 0) { endLine = i; break; }
            rows.Add(new Row(name, i, fields));
        }

        // A table that ends before its last non-empty line has lost rows: usually a stray comma in a text.
        string? earlyEnd = null;
        for (int i = endLine + 1; i < lines.Length && earlyEnd == null; i++)
        {
            if (lines[i].Length > 0)
            {
                int got = lines[endLine].Length == 0 ? 0 : lines[endLine].Split(',').Length;
                earlyEnd = $"[tables] {name}.txt line {endLine + 1} (data row {endLine}): {got} fields where {fieldCount} are expected" +
                           (got == fieldCount ? " or an empty first field" : "") +
                           $"; the table ends there and the rows after it are ignored";
            }
        }

        // Every row is read before any is stored, so a fault leaves the service's lists untouched.
        var stores = new List<Action>(rows.Count);
        try
        {
            foreach (var row in rows) stores.Add(readRow(row));
        }
        catch (TableFault fault)
        {
            return Fail("[tables] " + fault.Message);
        }
        // every table is drawn from by some rule: one without rows would fail in the middle of play
        if (rows.Count == 0)
            return Fail($"[tables] {name}.txt: the table holds no rows" + (earlyEnd != null ? " (" + earlyEnd + ")" : ""));
        foreach (var store in stores) store();
        _read.Add(name);
        // the table ends at its first malformed line, as the format says; the lost rows are worth a loud line
        if (earlyEnd != null)
        {
            EndedEarly.Add(name);
            Log.Warn(earlyEnd);
        }
        return true;
    }

    private bool Fail(string message)
    {
        Log.Error(message);
        LoadError ??= message;
        return false;
    }

    // ---- one reader per table ----

    private static List<ReadyObject> ListOf(Dictionary<WORK_TPYE, List<ReadyObject>> map, WORK_TPYE kind)
    {
        if (!map.TryGetValue(kind, out var list)) { list = new List<ReadyObject>(); map[kind] = list; }
        return list;
    }

    // key, work kind, flag, text, result1, action1, action2, action3
    private Action ReadWorkEvent(Row r)
    {
        var kind = (WORK_TPYE)r.Int(1, lenient: true);
        var obj = new ReadyObject
        {
            isPositive = r.Flag(2),
            texts = r.Text(3),
            result1 = (EVENT_REWARD_TYPE)r.Int(4, lenient: true),
            action1 = (ACTION_TYPE)r.Int(5, lenient: true),
            action2 = (ACTION_TYPE)r.Int(6, lenient: true),
            action3 = (ACTION_TYPE)r.Int(7, lenient: true),
        };
        return () =>
        {
            var list = ListOf(obj.isPositive ? mapRating_U : mapRating_D, kind);
            obj.id = list.Count;
            list.Add(obj);
        };
    }

    // key, flag, text, result1, action1, action2, action3 (condition, trust and teamwork talks)
    private static Action ReadPairRow(Row r, List<ReadyObject> up, List<ReadyObject> down, bool action3EmptyIsNone)
    {
        var obj = new ReadyObject
        {
            isPositive = r.Flag(1),
            texts = r.Text(2),
            result1 = (EVENT_REWARD_TYPE)r.Int(3, lenient: false),
            action1 = (ACTION_TYPE)r.Int(4, lenient: false),
            action2 = (ACTION_TYPE)r.Int(5, lenient: false),
            action3 = (ACTION_TYPE)(action3EmptyIsNone ? r.IntOrNone(6, lenient: false) : r.Int(6, lenient: false)),
        };
        return () =>
        {
            var list = obj.isPositive ? up : down;
            obj.id = list.Count;
            list.Add(obj);
        };
    }

    // key, flag, text, result1 (empty for none), action1, action2, action3
    private Action ReadRandomEvent(Row r)
    {
        var obj = new ReadyObject
        {
            id = r.Line - 1,
            isPositive = r.Flag(1),
            texts = r.Text(2),
            result1 = (EVENT_REWARD_TYPE)r.IntOrNone(3, lenient: false),
            action1 = (ACTION_TYPE)r.Int(4, lenient: false),
            action2 = (ACTION_TYPE)r.Int(5, lenient: false),
            action3 = (ACTION_TYPE)r.Int(6, lenient: false),
        };
        return () => listRandomEvent.Add(obj);
    }

    // action (also the key), isState, isPositive, text
    private Action ReadReaction(Row r)
    {
        var obj = new ReadyObject
        {
            id = r.Line - 1,
            action1 = (ACTION_TYPE)r.Int(0, lenient: true),
            isState = r.Flag(1),
            isPositive = r.Flag(2),
            texts = r.Text(3),
        };
        return () => listReactionEvent.Add(obj);
    }

    // the fifteen WorkData fields in their order
    private Action ReadWorkSchedule(Row r)
    {
        var obj = new WorkData
        {
            typeid = r.Int(0, lenient: true),
            typeLV = r.Int(1, lenient: true),
            costBP = r.Float(2, lenient: true),
            costHP = r.Float(3, lenient: true),
            base_rank = r.Int(4, lenient: true),
            base_money = r.Int(5, lenient: true),
            base_fan = r.Int(6, lenient: true),
            add_rank = r.Int(7, lenient: true),
            add_money = r.Int(8, lenient: true),
            add_fan = r.Int(9, lenient: true),
            fundMP = r.Int(10, lenient: true),
            fundRate = r.Int(11, lenient: true),
            fundAdd = r.Int(12, lenient: true),
            title = r.Text(13),
            comment = r.Text(14),
        };
        return () => listWorkSchedule.Add(obj);
    }

    // flag (also the key), text, result1 (empty for none)
    private Action ReadMsgArea(Row r)
    {
        bool flagged = r.Flag(0);
        var obj = new ReadyObject
        {
            isPositive = flagged,
            texts = r.Text(1),
            result1 = (EVENT_REWARD_TYPE)r.IntOrNone(2, lenient: false),
        };
        // only the unflagged lines are spoken on a reward tile
        return () => (flagged ? listMsgArea_down : listMsgArea_up).Add(obj);
    }

    // isPositive (also the key), stateCodi, startA, then three times lines and emotion, rewardType (empty for none)
    private Action ReadRelation(Row r)
    {
        var obj = new RelationObj
        {
            id = r.Line,
            isPositive = r.Flag(0),
            stateCodi = r.Int(1, lenient: true),
            startA = r.Flag(2),
            comment1 = TwoForms(r, 3),
            comment2 = TwoForms(r, 5),
            comment3 = TwoForms(r, 7),
            emtionNum = new[] { r.Int(4, lenient: true), r.Int(6, lenient: true), r.Int(8, lenient: true) },
            rewardType = (EVENT_REWARD_TYPE)r.IntOrNone(9, lenient: false),
        };
        return () => (obj.isPositive ? listRelation_up : listRelation_down).Add(obj);
    }

    /// <summary>A line written as "form to a younger or same-age idol=form to an older idol".</summary>
    private static string[] TwoForms(Row r, int column)
    {
        string[] parts = r.Text(column).Split('=');
        if (parts.Length < 2) throw r.Fault(column, "a dialogue line needs its two forms separated by '='");
        return new[] { parts[0], parts[1] };
    }

    // key, titleName (as written), isPositive, rareVal, gender, comment, type, effects, rate, eventText (as written)
    // A trait's id is its line in the table and idols store that id, so rows of "event_Identity" are
    // only ever appended at its end: never reordered, removed or inserted between others.
    private Action ReadIdentity(Row r)
    {
        var obj = new CharactorDataSet
        {
            id = r.Line,
            titleName = r.Raw(1),
            isPositive = r.Flag(2),
            rareVal = r.Int(3, lenient: true),
            gender = r.Int(4, lenient: true),
            comment = r.Text(5),
            type = r.Int(6, lenient: true),
            rate = r.Float(8, lenient: false),
            eventText = r.Raw(9),
        };
        if (r.Fields[7].Length > 0)
        {
            foreach (string part in r.Fields[7].Split('='))
            {
                if (TableText.OutOfRange(part)) throw r.Fault(7, $"effect '{part}' is out of range");
                obj.effects.Add((IDENTITY_TYPE)(TryInt(part, out int v) ? v : 0));
            }
        }
        return () => (obj.rareVal == 1 ? listRareCharactor : listNormalCharactor).Add(obj);
    }

    // flag (also the key), text
    private Action ReadMiniMent(Row r)
    {
        bool positive = r.Flag(0);
        string text = r.Text(1);
        return () => (positive ? listMiniMent_positive : listMiniMent_native).Add(text);
    }
}
