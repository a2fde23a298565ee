/*
 * Turns a connection's callbacks into lists that a test can compare whole. An event becomes "kind
 * code message", for example "closed -4 thread end", while payloads are kept apart, so the order
 * between an event and a payload is not recorded.
 */
using Networks;

namespace QuartzHaven.Host.Tests.Net;

/// <summary>Records every event and payload a connection delivers, in delivery order.</summary>
public sealed class Recorder
{
    public List<string> Events { get; } = new();

    public List<byte[]> Payloads { get; } = new();

    /// <summary>
    /// Assigns the handlers instead of adding to them, so a test that sets OnConnect afterwards
    /// replaces the recording of that event.
    /// </summary>
    public void Attach(TqNetworkBase link)
    {
        link.OnConnect = (_, code, msg) => Events.Add($"connect {code} {msg}");
        link.OnClosed = (_, code, msg) => Events.Add($"closed {code} {msg}");
        link.OnPoorNetWarning = (_, code, msg) => Events.Add($"warn {code} {msg}");
        // Keeps a copy because the delivered array goes back to the buffer pool and may be reused.
        link.ReceivePkgHandle = p => Payloads.Add(p.ToArray());
    }

    public void Attach(WNetwork link)
    {
        link.OnConnect = (_, code, msg) => Events.Add($"connect {code} {msg}");
        link.OnClosed = (_, code, msg) => Events.Add($"closed {code} {msg}");
        link.OnPoorNetWarning = (_, code, msg) => Events.Add($"warn {code} {msg}");
        link.ReceivePkgHandle = p => Payloads.Add(p.ToArray());
    }

    public List<string> Texts => Payloads.Select(p => System.Text.Encoding.UTF8.GetString(p)).ToList();

    public bool Has(string prefix) => Events.Any(e => e.StartsWith(prefix, StringComparison.Ordinal));
}
