using Backstage.Engine;
using Backstage.LookAt;

namespace Backstage.Tests.WholeGame;

/// <summary>
/// The whole tour, headless, on a company whose every name is as long as the game allows (in the
/// widest Hangul and the widest Latin letters, with counts of many digits): on every scene, popup
/// and panel the tour shows, no text runs out of its box and no two texts lie over one another.
/// </summary>
[Collection("Engine")]
public sealed class TextFitTests
{
    public static TheoryData<string> Companies => new() { "sample", "long-hangul", "long-latin" };

    [Theory]
    [MemberData(nameof(Companies))]
    public void Every_text_of_every_screen_keeps_to_its_box(string names)
    {
        using var w = new GameWorld();
        string pictures = Path.Combine(w.Dir, "tour");
        var tour = new GameTour(pictures, TourNames.Parse(names));
        try
        {
            EngineSettings.DataDir = tour.DataDir;
            w.LoadScene(GameTour.StartScene);
            var problems = new List<string>();
            for (int frame = 0; frame < 20_000 && !tour.Finished; frame++)
            {
                tour.OnFrame(path =>
                {
                    string shot = Path.GetFileNameWithoutExtension(path);
                    problems.AddRange(TextAudit.Check().Select(p => shot + ": " + p));
                    return true;
                });
                w.Step();
            }
            Assert.True(tour.Finished, "the tour did not finish");
            Assert.Empty(tour.Problems);
            Assert.True(problems.Count == 0, problems.Count + " problems:\n" + string.Join("\n", problems));
        }
        finally { tour.CleanUp(); }
    }
}
