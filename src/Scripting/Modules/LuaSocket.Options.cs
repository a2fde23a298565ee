using System.Net;
using System.Net.Sockets;

namespace QuartzHaven.Scripting.Modules;

/// <summary>Socket options, which a socket without a system socket yet keeps until it has one.</summary>
internal abstract partial class LuaSocket
{
    private readonly List<Action<Socket>> earlyOptions = new();

    public string? setoption(string name, double value, double extra) => SetOption(s => SocketOptions.Set(s, name, value, extra));

    public double getoption(string name, out double extra, out string? error)
    {
        double more = 0;
        var found = GetOption(s => SocketOptions.Get(s, name, out more), out error);
        extra = more;
        return found;
    }

    /// <summary>
    /// Sets an option whose value is an address, or with <paramref name="local"/> a group and the interface it is
    /// joined on; <paramref name="bad"/> is 1 or 2 for the first or second address when it is none.
    /// </summary>
    public string? setaddressoption(string name, string? address, string? local, out int bad)
    {
        var first = SocketAddresses.ParseV4(address);
        // Only a membership names an interface beside its address.
        var second = name == "ip-multicast-if" ? IPAddress.Any : SocketAddresses.ParseV4(local);
        bad = first == null ? 1 : second == null ? 2 : 0;
        return bad != 0 ? null : SetOption(s => SocketOptions.SetAddress(s, name, first!, second!));
    }

    public string? getaddressoption(string name, out string? error) =>
        GetOption(s => SocketOptions.GetAddress(s, name).ToString(), out error);

    private string? SetOption(Action<Socket> set)
    {
        if (Socket == null && !IsClosed)
        {
            // Before the address family is known there is no system socket yet; it takes the option when made.
            earlyOptions.Add(set);
            return null;
        }
        return Try(s =>
        {
            set(s);
            return null;
        });
    }

    /// <summary>
    /// Reads an option of the system socket. Before there is one, a socket made as it would be, with the options
    /// set so far, answers: a script reads the system's defaults and its own settings either way.
    /// </summary>
    private T? GetOption<T>(Func<Socket, T> get, out string? error)
    {
        var found = default(T);
        if (Socket != null || IsClosed)
        {
            error = Try(s =>
            {
                found = get(s);
                return null;
            });
            return found;
        }
        error = null;
        try
        {
            using var probe = Create(Family == AddressFamily.Unspecified ? AddressFamily.InterNetwork : Family);
            foreach (var set in earlyOptions)
                set(probe);
            return get(probe);
        }
        catch (Exception e) when (SocketErrors.Of(e) is { } text)
        {
            error = text;
            return default;
        }
    }
}
