/*
 * Each test starts its own ServerHost, signs players in for a user id and a token, sends requests
 * over HTTP, and judges the outcome by the status code and by reading the tree back. The read-back
 * carries half of the proof, because a right status alone would not show that a refused write left
 * nothing behind. The tests share no state, so an empty tree reads as the text null and exact JSON
 * can be compared. Unless a test passes its own clock, the host's time is one where week 364 can
 * be written and weeks 363 and 365 cannot.
 */
using System.Net;
using System.Text;
using Backstage.Online;

namespace Backstage.Server.Tests;

/// <summary>What a player may write, remove and read, through real HTTP, and that a refusal stores nothing.</summary>
public class AccessRuleTests
{
    /// <summary>
    /// Says whose token goes with the request, while the path still names the player who signed in
    /// first. NoToken has no arm of its own in the test's switch and falls to the default, null; a
    /// new member without an arm would be sent unsigned as well.
    /// </summary>
    public enum Who { Self, Other, NoToken, Expired, Forged }

    public static TheoryData<string, Who, string, string, int> Writes => new()
    {
        // case, who signs the request, path below rank_kor/<id>/ (or a full path starting with '/'), body, status
        { "own name", Who.Self, "week_364/groupName", "{\"value\":\"블루 문\"}", 204 },
        { "own points", Who.Self, "week_364/rankPt", "{\"value\":\"-1234\"}", 204 },
        { "a week long gone", Who.Self, "week_-001/rankPt", "{\"value\":\"5\"}", 400 },
        { "last week", Who.Self, "week_363/rankPt", "{\"value\":\"5\"}", 400 },
        { "next week", Who.Self, "week_365/groupName", "{\"value\":\"미래\"}", 400 },
        { "a week far ahead", Who.Self, "week_999999999/rankPt", "{\"value\":\"5\"}", 400 },
        { "another user's entry", Who.Other, "week_364/rankPt", "{\"value\":\"5\"}", 403 },
        { "week key too short", Who.Self, "week_36/rankPt", "{\"value\":\"5\"}", 400 },
        { "week key padded twice", Who.Self, "week_0364/rankPt", "{\"value\":\"5\"}", 400 },
        { "name of 25 characters", Who.Self, "week_364/groupName", "{\"value\":\"" + new string('가', 25) + "\"}", 400 },
        { "name with a control character", Who.Self, "week_364/groupName", "{\"value\":\"a\\u0007b\"}", 400 },
        { "blank name", Who.Self, "week_364/groupName", "{\"value\":\"   \"}", 400 },
        { "invisible name", Who.Self, "week_364/groupName", "{\"value\":\"\\u200b\\u2060\"}", 400 },
        { "a letter piled with marks", Who.Self, "week_364/groupName", "{\"value\":\"가" + string.Concat(Enumerable.Repeat("\u0301", 900)) + "\"}", 400 },
        { "a name with its marks", Who.Self, "week_364/groupName", "{\"value\":\"e\u0301\u0323 별\"}", 204 },
        { "points 1e9", Who.Self, "week_364/rankPt", "{\"value\":\"1e9\"}", 400 },
        { "points NaN", Who.Self, "week_364/rankPt", "{\"value\":\"NaN\"}", 400 },
        { "points of 10 digits", Who.Self, "week_364/rankPt", "{\"value\":\"1234567890\"}", 204 },
        { "the game's highest points", Who.Self, "week_364/rankPt", "{\"value\":\"" + RankPoints.Format(float.MaxValue) + "\"}", 204 },
        { "the game's lowest points", Who.Self, "week_364/rankPt", "{\"value\":\"" + RankPoints.Format(float.MinValue) + "\"}", 204 },
        { "points of 13 digits", Who.Self, "week_364/rankPt", "{\"value\":\"1234567890123\"}", 400 },
        { "points as a JSON number", Who.Self, "week_364/rankPt", "{\"value\":5}", 400 },
        { "unknown field", Who.Self, "week_364/rankPt", "{\"value\":\"5\",\"extra\":1}", 400 },
        { "the value twice", Who.Self, "week_364/rankPt", "{\"value\":\"5\",\"value\":\"6\"}", 400 },
        { "the value twice, once escaped", Who.Self, "week_364/rankPt", "{\"value\":\"5\",\"val\\u0075e\":\"6\"}", 400 },
        { "half a surrogate pair", Who.Self, "week_364/groupName", "{\"value\":\"\\ud800\"}", 400 },
        { "unknown node", Who.Self, "week_364/isAdmin", "{\"value\":\"1\"}", 403 },
        { "whole week node", Who.Self, "week_364", "{\"value\":\"1\"}", 403 },
        { "oversized body", Who.Self, "week_364/groupName", "{\"value\":\"" + new string('a', 5000) + "\"}", 413 },
        { "no token", Who.NoToken, "week_364/rankPt", "{\"value\":\"5\"}", 401 },
        { "expired token", Who.Expired, "week_364/rankPt", "{\"value\":\"5\"}", 401 },
        { "forged token", Who.Forged, "week_364/rankPt", "{\"value\":\"5\"}", 401 },
        { "a notice", Who.Self, "/Notice/korVersion", "{\"value\":\"9\"}", 403 },
        { "dotted segment", Who.Self, "week_364/rank.Pt", "{\"value\":\"5\"}", 400 },
        { "deep path", Who.Self, "week_364/a/b/c/d/e", "{\"value\":\"5\"}", 400 },
    };

    /// <summary>
    /// Sends one row as a PUT and then checks storage. A 204 must leave the player's id in
    /// rank_kor, and any other status must leave that root empty.
    /// </summary>
    [Theory]
    [MemberData(nameof(Writes))]
    public async Task Writes_are_checked_and_refusals_store_nothing(string @case, Who who, string rel, string body, int status)
    {
        // A new server for each row is what lets a refusal be checked against an empty tree; on a
        // shared one, entries from accepted rows would break that comparison.
        await using var host = await ServerHost.StartAsync();
        var (self, selfToken) = await host.SignInAsync();
        // The second player's token is fully valid, so the row that uses it can only be refused
        // for whose entry it writes.
        var (_, otherToken) = await host.SignInAsync();
        // Each bad token is wrong in one respect. The expired one is signed with the server's key
        // but issued two hours back with a life of 60 minutes, so it ran out an hour ago. The
        // forged one names the right user and is in date, but is signed with another key.
        string? token = who switch
        {
            Who.Self => selfToken,
            Who.Other => otherToken,
            Who.Expired => new Tokens(ServerHost.Key, TimeSpan.FromMinutes(60), () => DateTime.UtcNow.AddHours(-2)).Issue(self).token,
            Who.Forged => new Tokens(Encoding.ASCII.GetBytes("another-key-another-key-another-key!"), TimeSpan.FromMinutes(60)).Issue(self).token,
            _ => null,
        };
        // A leading slash marks a path from the root: /Notice/korVersion becomes
        // Notice/korVersion, while week_364/rankPt is put below the first player's id.
        string path = rel.StartsWith('/') ? rel[1..] : $"rank_kor/{self}/{rel}";
        var r = await host.SendAsync(HttpMethod.Put, path, token, body);
        Assert.True(status == (int)r.StatusCode, $"{@case}: expected {status}, got {(int)r.StatusCode}");
        // Read with the first player's good token whatever the row used, because the ranking is
        // not readable without one.
        string stored = await host.ReadAsync("rank_kor", selfToken);
        // Success is checked only by the id being present, not by the stored value; the week
        // change test compares exact content.
        if (status == 204) Assert.Contains(self, stored);
        else Assert.Equal("null", stored);
        // Checked for each row, so a write that strayed into the notices would show up even where
        // the ranking looks right.
        Assert.Equal("null", await host.ReadAsync("Notice", null));
    }

    /// <summary>Minutes from the start of week 365 where the server's clock stands, the week written, whether it is stored.</summary>
    [Theory]
    [InlineData(10, 364, true)]        // a game still in last week, or finishing its season as the week turned
    [InlineData(10, 365, true)]
    [InlineData(59, 364, true)]
    [InlineData(61, 364, false)]       // the change is over
    [InlineData(-10, 365, true)]       // a game whose clock runs a little ahead
    [InlineData(-61, 365, false)]
    [InlineData(10, 366, false)]
    [InlineData(10, 363, false)]
    public async Task Around_the_week_change_the_week_on_its_other_side_is_written_too(int minutes, int week, bool stored)
    {
        // The clock is set relative to the start of week 365. At +10 minutes the running week is
        // 365 and 364 is still taken; at +61 it no longer is. At -10 the running week is 364 and
        // 365 is taken early; at -61 it is not. Weeks 363 and 366 stay refused even within the
        // window.
        await using var host = await ServerHost.StartAsync(now: ServerHost.WeekStart(365).AddMinutes(minutes));
        var (me, token) = await host.SignInAsync();
        var r = await host.PutAsync($"rank_kor/{me}/{WeekKey.Format(week)}/rankPt", token, "7");
        Assert.Equal(stored ? HttpStatusCode.NoContent : HttpStatusCode.BadRequest, r.StatusCode);
        // Compares the player's whole node, so a value filed under a different week fails too. For
        // week 364 the expected text is {"week_364":{"rankPt":"7"}}.
        Assert.Equal(stored ? $"{{\"{WeekKey.Format(week)}\":{{\"rankPt\":\"7\"}}}}" : "null", await host.ReadAsync($"rank_kor/{me}", token));
    }

    [Fact]
    public async Task Removal_takes_only_the_own_week_entry()
    {
        // just after week 365 began: last week is still written
        await using var host = await ServerHost.StartAsync(now: ServerHost.WeekStart(365).AddMinutes(10));
        var (me, mine) = await host.SignInAsync();
        var (you, yours) = await host.SignInAsync();
        // Both players get both weeks with different points, 10 and 20, so the final reads show
        // whose entry went and which week.
        foreach (var w in new[] { "week_364", "week_365" })
        {
            Assert.Equal(HttpStatusCode.NoContent, (await host.PutAsync($"rank_kor/{me}/{w}/rankPt", mine, "10")).StatusCode);
            Assert.Equal(HttpStatusCode.NoContent, (await host.PutAsync($"rank_kor/{you}/{w}/rankPt", yours, "20")).StatusCode);
        }
        // The four refused removals come before the permitted one, so the reads at the end also
        // prove that they removed nothing.
        Assert.Equal(HttpStatusCode.Forbidden, (await host.SendAsync(HttpMethod.Delete, $"rank_kor/{you}/week_365", mine)).StatusCode);
        // Even the owner may not remove the whole player node or the root; a removal has to name a
        // week.
        Assert.Equal(HttpStatusCode.Forbidden, (await host.SendAsync(HttpMethod.Delete, $"rank_kor/{me}", mine)).StatusCode);
        Assert.Equal(HttpStatusCode.Forbidden, (await host.SendAsync(HttpMethod.Delete, "rank_kor", mine)).StatusCode);
        Assert.Equal(HttpStatusCode.Unauthorized, (await host.SendAsync(HttpMethod.Delete, $"rank_kor/{me}/week_365", null)).StatusCode);
        Assert.Equal(HttpStatusCode.NoContent, (await host.SendAsync(HttpMethod.Delete, $"rank_kor/{me}/week_365", mine)).StatusCode);
        Assert.Equal($"{{\"week_364\":{{\"rankPt\":\"10\"}}}}", await host.ReadAsync($"rank_kor/{me}", mine));
        Assert.Equal($"{{\"week_364\":{{\"rankPt\":\"20\"}},\"week_365\":{{\"rankPt\":\"20\"}}}}", await host.ReadAsync($"rank_kor/{you}", yours));
    }

    [Fact]
    public async Task Notices_are_read_by_anyone_and_written_only_with_the_operator_key()
    {
        await using var host = await ServerHost.StartAsync();
        var (_, token) = await host.SignInAsync();
        // A valid player token does not make up for a wrong operator key.
        Assert.Equal(HttpStatusCode.Forbidden, (await host.SendAsync(HttpMethod.Put, "Notice/korVersion", token, "{\"value\":\"3\"}", "wrong-key")).StatusCode);
        // The operator key is enough without a token, which is why null is passed here.
        Assert.Equal(HttpStatusCode.NoContent, (await host.SendAsync(HttpMethod.Put, "Notice/korVersion", null, "{\"value\":\"3\"}", ServerHost.OperatorKey)).StatusCode);
        Assert.Equal(HttpStatusCode.NoContent, (await host.SendAsync(HttpMethod.Put, "Notice/kor/1/noteName", null, "{\"value\":\"점검 안내\"}", ServerHost.OperatorKey)).StatusCode);
        // Writing the deep path created the nodes between. The exact comparison also fixes the
        // order of keys: kor comes before korVersion although it was written later.
        Assert.Equal("{\"kor\":{\"1\":{\"noteName\":\"점검 안내\"}},\"korVersion\":\"3\"}", await host.ReadAsync("Notice", null));
        Assert.Equal(HttpStatusCode.Unauthorized, (await host.SendAsync(HttpMethod.Get, "rank_kor", null)).StatusCode);
        // A root the server does not offer is refused even to a signed-in player.
        Assert.Equal(HttpStatusCode.Forbidden, (await host.SendAsync(HttpMethod.Get, "secrets", token)).StatusCode);
    }

    [Fact]
    public async Task The_same_secret_signs_in_as_the_same_user()
    {
        await using var host = await ServerHost.StartAsync();
        var secret = ServerHost.NewSecret();
        var (a, ta) = await host.SignInAsync(secret);
        var (b, tb) = await host.SignInAsync(secret);
        var (c, _) = await host.SignInAsync();
        Assert.Equal(a, b);
        Assert.NotEqual(a, c);
        // Writing to the first sign-in's entry with the second sign-in's token shows that both
        // tokens stand for one user, beyond the ids being equal.
        Assert.Equal(HttpStatusCode.NoContent, (await host.PutAsync($"rank_kor/{a}/week_364/rankPt", tb, "1")).StatusCode);
        // Posted directly because the sign-in helper returns an id and a token, and this request
        // is meant to yield neither.
        var bad = await host.Http.PostAsync("/v1/signin", new StringContent("{\"secret\":\"short\"}", Encoding.UTF8, "application/json"));
        Assert.Equal(HttpStatusCode.BadRequest, bad.StatusCode);
    }

    [Fact]
    public async Task A_client_reading_the_whole_ranking_in_a_loop_is_held_back()
    {
        // The limit is lowered so that a handful of quick reads is enough to reach it.
        await using var host = await ServerHost.StartAsync(s => s.RankReadsPerMinute = 6);
        var (_, token) = await host.SignInAsync();
        var codes = new List<HttpStatusCode>();
        // Only the first and the sixth answers are asserted, which leaves open where between them
        // the refusals begin. The sixth must already be 429, so a setting of 6 a minute does not
        // mean six reads at once.
        for (int i = 0; i < 6; i++) codes.Add((await host.SendAsync(HttpMethod.Get, "rank_kor", token)).StatusCode);
        Assert.Equal(HttpStatusCode.OK, codes[0]);
        Assert.Equal((HttpStatusCode)429, codes[^1]);
        // reading one's own entry is not held back
        var (me, mine) = await host.SignInAsync();
        // The same number of reads that was held back on the whole ranking must all succeed on a
        // single player's node.
        for (int i = 0; i < 6; i++) Assert.Equal(HttpStatusCode.OK, (await host.SendAsync(HttpMethod.Get, $"rank_kor/{me}", mine)).StatusCode);
    }
}
