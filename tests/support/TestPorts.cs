using System.Net;
using System.Net.Sockets;

namespace Quillnest.Tests.Support;

/// <summary>
/// Loopback ports for back ends that are started again at the same address. A port that the system hands out for ":0" is
/// one of its ephemeral ports, which the client side of any connection may take while the back end is stopped, and then the
/// restart cannot bind it; the ports below that range are handed out to nobody.
/// </summary>
public static class TestPorts
{
    private const int Lowest = 10_000;

    private static readonly Lock Turn = new();
    private static int next = Lowest + (Environment.ProcessId % 1000) * 16;

    /// <summary>A port that was free a moment ago and that no other test of this run is given.</summary>
    public static int Next()
    {
        var highest = EphemeralStart() - 1;
        lock (Turn)
        {
            for (var tried = 0; tried < highest - Lowest; tried++)
            {
                var port = next;
                next = next >= highest ? Lowest : next + 1;
                if (IsFree(port)) return port;
            }
        }
        throw new InvalidOperationException("No loopback port below the ephemeral range is free.");
    }

    private static bool IsFree(int port)
    {
        try
        {
            using var probe = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
            probe.Bind(new IPEndPoint(IPAddress.Loopback, port));
            return true;
        }
        catch (SocketException)
        {
            return false;
        }
    }

    // Linux names its range; elsewhere the range that the IANA gives them.
    private static int EphemeralStart()
    {
        const string range = "/proc/sys/net/ipv4/ip_local_port_range";
        return File.Exists(range) && int.TryParse(File.ReadAllText(range).Split('\t', ' ')[0], out var start) && start > Lowest + 1000
            ? start
            : 49152;
    }
}
