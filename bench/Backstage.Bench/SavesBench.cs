using System.Diagnostics;
using System.Globalization;
using Backstage.GameState;
using Backstage.GameState.Nrbf;

namespace Backstage.Bench;

/// <summary>
/// Save files of a full company (200 idols): saving the idol file the safe way (encode, temporary
/// file, flush to disk, the old file kept as the previous generation, rename, folder flush) against
/// writing the same bytes straight to a file and flushing it to disk; the same save without the
/// previous generation and the folder flush (how saves were written before), so the cost of the
/// extra generation shows in the same run; and loading every file of that company.
/// </summary>
public sealed class SavesBench : IBenchMode
{
    public string Name => "saves";

    /// <summary>Saves come one at a time in play, seconds apart; the rounds are spaced so one round's disk work does not run into the next.</summary>
    private const int Pause = 15;

    public void Run(string[] args)
    {
        int rounds = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 40;
        string dir = Path.Combine(Path.GetTempPath(), "backstage-bench-saves-" + Guid.NewGuid().ToString("N"));
        string oldDir = Backstage.Engine.EngineSettings.DataDir;
        Backstage.Engine.EngineSettings.DataDir = dir;
        Backstage.Engine.Log.EchoToConsole = false;
        try
        {
            var hub = Company(200);
            SaveAll(hub);
            byte[] idolBytes = NrbfWriter.ToBytes(hub.idolList);
            string plain = Path.Combine(dir, "plain.dat");

            // warm up until the encoder and the reader run as optimised code, as they do in a long session
            var warm = Stopwatch.StartNew();
            var scratch = new ByteBuffer();
            while (warm.ElapsedMilliseconds < 1500)
            {
                scratch.Clear();
                NrbfWriter.Write(scratch, hub.idolList);
                new SaveLoder(new GameManager()).LoadData();
            }

            var save = new List<double>();
            var single = new List<double>();
            var baseline = new List<double>();
            var encode = new List<double>();
            for (int r = 0; r < rounds + 3; r++)
            {
                Thread.Sleep(Pause);
                var sw = Stopwatch.StartNew();
                if (!hub.SaveIdolData()) throw new InvalidOperationException("idol save failed");
                double s = sw.Elapsed.TotalMilliseconds;

                Thread.Sleep(Pause);
                sw.Restart();
                SingleGeneration(Path.Combine(dir, "single.dat"), hub.idolList, scratch);
                double g = sw.Elapsed.TotalMilliseconds;

                Thread.Sleep(Pause);
                sw.Restart();
                File.WriteAllBytes(plain, idolBytes);
                using (var fs = new FileStream(plain, FileMode.Open, FileAccess.Write)) fs.Flush(flushToDisk: true);
                double b = sw.Elapsed.TotalMilliseconds;

                Thread.Sleep(Pause);
                sw.Restart();
                scratch.Clear();
                NrbfWriter.Write(scratch, hub.idolList);
                double e = sw.Elapsed.TotalMilliseconds;
                if (r >= 3) { save.Add(s); single.Add(g); baseline.Add(b); encode.Add(e); }
            }

            var load = new List<double>();
            var check = new List<double>();
            for (int r = 0; r < rounds + 3; r++)
            {
                var target = new GameManager();
                var sw = Stopwatch.StartNew();
                if (!new SaveLoder(target).LoadData()) throw new InvalidOperationException("load failed");
                double t = sw.Elapsed.TotalMilliseconds;
                if (target.idolList.Count != 200) throw new InvalidOperationException("load incomplete");
                // the pass that brings every loaded record into its domain and checks the files agree
                sw.Restart();
                if (SaveRepair.Run(target, complete: true) != 0) throw new InvalidOperationException("the bench company needed repairs");
                double c = sw.Elapsed.TotalMilliseconds;
                if (r >= 3) { load.Add(t); check.Add(c); }
            }

            var hot = Stopwatch.StartNew();
            for (int i = 0; i < 500; i++) { scratch.Clear(); NrbfWriter.Write(scratch, hub.idolList); }
            double hotEncode = hot.Elapsed.TotalMilliseconds / 500;
            long total = Directory.GetFiles(dir, "zr*.dat").Sum(f => new FileInfo(f).Length);
            double ms = Median(save), mb = Median(baseline), mg = Median(single);
            Console.WriteLine($"saves: 200-idol company, idol file {idolBytes.Length / 1024.0:F1} KiB, all files {total / 1024.0:F1} KiB, {rounds} rounds (medians)");
            Console.WriteLine($"  idol file save (encode, temp, flush, keep the previous, rename, folder flush) {ms:F3} ms");
            Console.WriteLine($"  same bytes, WriteAllBytes + flush                                           {mb:F3} ms");
            Console.WriteLine($"  without the previous generation and folder flush {mg:F3} ms");
            Console.WriteLine($"  ratio {ms / mb:F2}x (goal <= 2x), before the previous generation {mg / mb:F2}x, so the generation costs {ms / mg:F2}x; encoding alone {Median(encode):F3} ms between saves, {hotEncode:F3} ms back to back");
            Console.WriteLine($"  load every file {Median(load):F3} ms (goal <= 50 ms), slowest {load.Max():F3} ms; then the domain and reference check {Median(check):F3} ms");
        }
        finally
        {
            Backstage.Engine.EngineSettings.DataDir = oldDir;
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>A save as it was written before there was a previous generation: encode, temporary file, flush, rename over the old file.</summary>
    private static void SingleGeneration(string path, object root, ByteBuffer buffer)
    {
        buffer.Clear();
        NrbfWriter.Write(buffer, root);
        string tmp = path + ".tmp";
        using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None, 4096, FileOptions.None))
        {
            fs.Write(buffer.Span);
            fs.Flush(flushToDisk: true);
        }
        File.Move(tmp, path, overwrite: true);
    }

    private static double Median(List<double> v)
    {
        var s = v.OrderBy(x => x).ToList();
        return s[s.Count / 2];
    }

    private static void SaveAll(GameManager hub)
    {
        hub.SaveBaseData(); hub.SaveIdolData(); hub.SaveGroupData(); hub.SaveScheduleData(); hub.SaveEventData();
        hub.SaveRanking(); hub.SaveRanking_old(); hub.SaveIdentityData(); hub.SaveOrder(); hub.SaveNewSeason();
    }

    /// <summary>A company with every list full: idols with photos, relations and looks, groups, a board, rankings.</summary>
    private static GameManager Company(int idols)
    {
        var hub = new GameManager { basedata = new BaseData { companyName = "벤치 기획", reuseFundTime = new List<double> { 0, 0 } } };
        for (int i = 0; i < idols; i++)
        {
            var idol = new IdolObject
            {
                idIdol = 100_000 + i, idolName = "연습생" + i, nickName = "별" + i, births = new[] { 2000 + i % 10, 1 + i % 12, 1 + i % 28 },
                groupIndex = 1 + i % 10, path_Portrait = "/home/player/사진/idol" + i + ".png", vocal = i % 100, dance = 50, beauty = 60,
                relationship = new Dictionary<int, float>(),
            };
            idol.InitImageSize();
            for (int k = 0; k < 6; k++) idol.relationship[100_000 + (i + k + 1) % idols] = k * 10.5f;
            hub.idolList.Add(idol);
            hub.identityList.Add(new IdentityObj
            {
                idolid = idol.idIdol, IdentityID = new List<int> { 1, 2, 3 }, IdentityAct = new List<bool> { false, false, false },
                Identityturn = new List<int> { 0, 0, 0 }, hair_Color = new[] { 0.1f, 0.2f, 0.3f }, outfit_Color = new[] { 0.4f, 0.5f, 0.6f },
                face_Color = new[] { 1f, 0.9f, 0.8f },
            });
        }
        for (int g = 1; g <= 10; g++)
        {
            hub.groupList.Add(new GroupObject { idGroup = g, groupName = "그룹" + g, oldManber = new List<int> { 1, 2, 3 }, _designLv = Enumerable.Repeat(1, 8).ToList(), designCounts = Enumerable.Repeat(0f, 8).ToList() });
            hub.scheduleList.Add(new ScheduleObject { groupID = g });
        }
        for (int e = 0; e < 60; e++)
            hub.eventList.Add(new EventObject { eventID = e, tileType = (Tile_TYPES)(e % 19), positionX = e % 8, positionY = e / 8, entry_idol = new List<int> { 1, 2 } });
        for (int r = 0; r < 100; r++)
        {
            hub.rankingList.Add(new RankingObj { _GroupName = "팀" + r, _rankPoints = r * 10, rank_cur = r + 1 });
            hub.rankingList_prev.Add(new RankingObj { _GroupName = "팀" + r, _rankPoints = r * 9, rank_cur = r + 1 });
        }
        hub.orderObj = new OrderObject { list_typeID = new() { 1, 2 }, list_types = new() { 0, 1 }, list_targetData = new() { 3, 4 }, list_counting = new() { 0, 0 }, list_initData = new() { 1, 1 } };
        hub.seasonObj = new NewSeasonObj();
        return hub;
    }
}
