using System.Net;
using System.Net.Sockets;

namespace FormDash.Server;

/// <summary>A list of addresses and networks from the command line (<c>10.0.0.5,10.1.0.0/16,::1</c>), and whether an
/// address is among them. An IPv4 address that reaches a server listening on IPv6 (<c>::ffff:10.0.0.5</c>) counts as
/// the IPv4 address it is.</summary>
public sealed class AddressSet
{
    private readonly List<IPNetwork> _networks;

    private AddressSet(List<IPNetwork> networks) => _networks = networks;

    /// <summary>The loopback addresses alone (IPv4's 127.0.0.0/8 and IPv6's ::1).</summary>
    public static AddressSet Loopback { get; } = new([new IPNetwork(IPAddress.Parse("127.0.0.0"), 8), new IPNetwork(IPAddress.IPv6Loopback, 128)]);

    public IReadOnlyList<IPNetwork> Networks => _networks;

    /// <summary>Reads a comma-separated list; null (and the entry that is wrong) when an entry is no address or
    /// network.</summary>
    public static AddressSet? Parse(string? text, out string? wrong)
    {
        wrong = null;
        var networks = new List<IPNetwork>();
        foreach (var entry in (text ?? "").Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
        {
            if (entry.Contains('/'))
            {
                // A network is written from its first address: 10.0.0.1/8 is a slip (of the address or the length), not 10.0.0.0/8.
                if (!IPNetwork.TryParse(entry, out var network) || !IPAddress.TryParse(entry[..entry.IndexOf('/')], out var start) || !start.Equals(network.BaseAddress))
                {
                    wrong = entry;
                    return null;
                }
                networks.Add(network);
            }
            else if (IPAddress.TryParse(entry, out var address) && !entry.Contains('%'))
            {
                address = Plain(address);
                networks.Add(new IPNetwork(address, address.AddressFamily == AddressFamily.InterNetwork ? 32 : 128));
            }
            else
            {
                wrong = entry;
                return null;
            }
        }
        if (networks.Count == 0) wrong = text ?? "";
        return networks.Count == 0 ? null : new AddressSet(networks);
    }

    /// <summary>These and <paramref name="other"/>'s.</summary>
    public AddressSet With(AddressSet other) => new([.. _networks, .. other._networks]);

    public bool Contains(IPAddress? address)
    {
        if (address is null) return false;
        address = Plain(address);
        foreach (var network in _networks)
            if (network.Contains(address)) return true;
        return false;
    }

    private static IPAddress Plain(IPAddress address) => address.IsIPv4MappedToIPv6 ? address.MapToIPv4() : address;

    public override string ToString() => string.Join(",", _networks);
}
