using System.Net;
using Microsoft.AspNetCore.Connections;
using Microsoft.AspNetCore.HttpOverrides;

namespace Backstage.Server;

/// <summary>
/// The reverse proxies whose forwarded headers the server believes: addresses and networks from the
/// <see cref="ServerSettings.TrustedProxies"/> setting. With none, forwarded headers are ignored.
/// </summary>
public sealed class TrustedProxies
{
    private readonly List<IPAddress> _addresses = new();
    private readonly List<System.Net.IPNetwork> _networks = new();

    public bool Any => _addresses.Count > 0 || _networks.Count > 0;

    /// <summary>The setting's text: addresses and networks (<c>10.0.0.0/8</c>) separated by commas, semicolons or blanks.</summary>
    public static TrustedProxies Parse(string? text)
    {
        var p = new TrustedProxies();
        foreach (var item in (text ?? "").Split(new[] { ',', ';', ' ', '\t', '\n' }, StringSplitOptions.RemoveEmptyEntries))
        {
            if (item.Contains('/'))
            {
                if (!System.Net.IPNetwork.TryParse(item, out var net)) throw new ServerSettingsException($"Backstage:TrustedProxies: '{item}' is not a network");
                p._networks.Add(net);
            }
            else
            {
                if (!IPAddress.TryParse(item, out var ip)) throw new ServerSettingsException($"Backstage:TrustedProxies: '{item}' is not an address");
                p._addresses.Add(Plain(ip));
            }
        }
        return p;
    }

    public bool Trusts(IPAddress? ip)
    {
        if (ip == null) return false;
        ip = Plain(ip);
        return _addresses.Contains(ip) || _networks.Any(n => n.Contains(ip));
    }

    /// <summary>The forwarded-headers options: only these proxies (not the loopback the defaults trust), each hop checked.</summary>
    public ForwardedHeadersOptions Options()
    {
        var o = new ForwardedHeadersOptions
        {
            ForwardedHeaders = ForwardedHeaders.XForwardedFor | ForwardedHeaders.XForwardedProto,
            // walk back through every trusted hop; the first address not trusted is the client
            ForwardLimit = null,
        };
        o.KnownProxies.Clear();
        o.KnownIPNetworks.Clear();
        foreach (var a in _addresses)
        {
            o.KnownProxies.Add(a);
            if (a.AddressFamily == System.Net.Sockets.AddressFamily.InterNetwork) o.KnownProxies.Add(a.MapToIPv6());
        }
        foreach (var n in _networks) o.KnownIPNetworks.Add(n);
        return o;
    }

    /// <summary>An IPv4 address as itself, also when a dual-stack socket gives it mapped into IPv6.</summary>
    public static IPAddress Plain(IPAddress ip) => ip.IsIPv4MappedToIPv6 ? ip.MapToIPv4() : ip;

    /// <summary>
    /// Who counts as one client for the per-address limits: an IPv4 address, or the /64 network of an
    /// IPv6 one (a single subscriber is handed a whole /64 and could take a fresh address for every
    /// request).
    /// </summary>
    public static IPAddress Client(IPAddress ip)
    {
        ip = Plain(ip);
        if (ip.AddressFamily != System.Net.Sockets.AddressFamily.InterNetworkV6) return ip;
        var bytes = ip.GetAddressBytes();
        Array.Clear(bytes, 8, 8);
        return new IPAddress(bytes);
    }

    /// <summary><see cref="Client"/> as a partition key ("?" when the address is unknown).</summary>
    public static string ClientKey(IPAddress? ip) => ip == null ? "?" : Client(ip).ToString();
}

/// <summary>
/// Holds each address to a number of open connections, so one client cannot pile up idle sockets;
/// a connection beyond it is closed as it comes. Connections from trusted proxies are not counted
/// (every player behind them shares their address).
/// </summary>
public sealed class ConnectionsPerAddress(int limit, TrustedProxies proxies)
{
    private readonly Dictionary<IPAddress, int> _open = new();

    public ConnectionDelegate Middleware(ConnectionDelegate next) => async connection =>
    {
        var ip = (connection.RemoteEndPoint as IPEndPoint)?.Address;
        if (ip == null || limit <= 0 || proxies.Trusts(ip))
        {
            await next(connection);
            return;
        }
        ip = TrustedProxies.Client(ip);
        lock (_open)
        {
            _open.TryGetValue(ip, out int n);
            if (n >= limit) return;   // closed unanswered
            _open[ip] = n + 1;
        }
        try { await next(connection); }
        finally
        {
            lock (_open)
            {
                if (_open[ip] <= 1) _open.Remove(ip);
                else _open[ip]--;
            }
        }
    };
}
