using System.Net;
using System.Net.Http.Json;
using System.Net.Sockets;
using System.Text;

namespace Backstage.Server.Tests;

/// <summary>The limits that keep one client from crowding out the rest: sign-ins, open connections, and who counts as one client behind a proxy.</summary>
public class LimitTests
{
    private static async Task<HttpStatusCode> SignIn(ServerHost host, string? forwardedFor = null)
    {
        using var req = new HttpRequestMessage(HttpMethod.Post, "/v1/signin") { Content = JsonContent.Create(new { secret = ServerHost.NewSecret() }) };
        if (forwardedFor != null) req.Headers.Add("X-Forwarded-For", forwardedFor);
        using var r = await host.Http.SendAsync(req);
        return r.StatusCode;
    }

    [Fact]
    public async Task An_address_signs_in_a_few_times_then_waits()
    {
        await using var host = await ServerHost.StartAsync(s => { s.SignInBurst = 3; s.SignInsPerMinutePerAddress = 1; });
        var codes = new List<HttpStatusCode>();
        for (int i = 0; i < 5; i++) codes.Add(await SignIn(host));
        Assert.Equal(new[] { HttpStatusCode.OK, HttpStatusCode.OK, HttpStatusCode.OK, (HttpStatusCode)429, (HttpStatusCode)429 }, codes);
        // the rest of the service is not held back meanwhile
        Assert.Equal(HttpStatusCode.OK, (await host.SendAsync(HttpMethod.Get, "Notice", null)).StatusCode);
    }

    /// <summary>Players behind one proxy: with the proxy trusted each has a sign-in budget of its own; without, the header is nobody's word.</summary>
    [Theory]
    [InlineData("127.0.0.1", true)]
    [InlineData("10.9.0.0/16 127.0.0.0/8", true)]
    [InlineData(null, false)]
    [InlineData("10.9.8.7", false)]      // another proxy is trusted, not this connection
    public async Task Forwarded_addresses_count_only_from_a_trusted_proxy(string? trusted, bool believed)
    {
        await using var host = await ServerHost.StartAsync(s => { s.SignInBurst = 2; s.SignInsPerMinutePerAddress = 1; s.TrustedProxies = trusted; });
        Assert.Equal(HttpStatusCode.OK, await SignIn(host, "203.0.113.5"));
        Assert.Equal(HttpStatusCode.OK, await SignIn(host, "203.0.113.5"));
        Assert.Equal((HttpStatusCode)429, await SignIn(host, "203.0.113.5"));
        // another player behind the same proxy
        Assert.Equal(believed ? HttpStatusCode.OK : (HttpStatusCode)429, await SignIn(host, "198.51.100.7"));
        // a client cannot pick a fresh address for itself by adding one in front of the proxy's
        Assert.Equal((HttpStatusCode)429, await SignIn(host, "192.0.2.1, 203.0.113.5"));
    }

    [Fact]
    public async Task The_addresses_of_one_IPv6_network_share_one_budget()
    {
        await using var host = await ServerHost.StartAsync(s => { s.SignInBurst = 2; s.SignInsPerMinutePerAddress = 1; s.TrustedProxies = "127.0.0.1"; });
        Assert.Equal(HttpStatusCode.OK, await SignIn(host, "2001:db8:1:2::5"));
        Assert.Equal(HttpStatusCode.OK, await SignIn(host, "2001:db8:1:2::6"));
        // a subscriber holds the whole /64: a fresh address in it is the same client
        Assert.Equal((HttpStatusCode)429, await SignIn(host, "2001:db8:1:2:ffff::7"));
        Assert.Equal(HttpStatusCode.OK, await SignIn(host, "2001:db8:1:3::5"));
    }

    [Fact]
    public async Task One_address_holds_only_so_many_open_connections()
    {
        await using var host = await ServerHost.StartAsync(s => s.MaxConnectionsPerAddress = 3);
        var open = new List<TcpClient>();
        try
        {
            for (int i = 0; i < 3; i++)
            {
                var c = await Connect(host);
                Assert.StartsWith("HTTP/1.1 200", await Health(c));
                open.Add(c);   // kept alive, idle
            }
            using (var fourth = await Connect(host))
                Assert.Equal("", await Health(fourth));   // closed unanswered
            open[0].Dispose();
            open.RemoveAt(0);
            // the server notices the closed one and lets the next in
            string answer = "";
            for (int i = 0; i < 100 && answer == ""; i++)
            {
                await Task.Delay(20);
                using var again = await Connect(host);
                answer = await Health(again);
            }
            Assert.StartsWith("HTTP/1.1 200", answer);
        }
        finally { foreach (var c in open) c.Dispose(); }
    }

    private static async Task<TcpClient> Connect(ServerHost host)
    {
        var c = new TcpClient();
        await c.ConnectAsync(IPAddress.Loopback, host.Base.Port);
        return c;
    }

    /// <summary>One keep-alive request on the connection; the answer's head, or "" when the server closed it.</summary>
    private static async Task<string> Health(TcpClient c)
    {
        var s = c.GetStream();
        try
        {
            await s.WriteAsync(Encoding.ASCII.GetBytes("GET /health HTTP/1.1\r\nHost: 127.0.0.1\r\n\r\n"));
            var buffer = new byte[512];
            int n = await s.ReadAsync(buffer).AsTask().WaitAsync(TimeSpan.FromSeconds(10));
            return Encoding.ASCII.GetString(buffer, 0, n);
        }
        catch (IOException) { return ""; }
    }
}
