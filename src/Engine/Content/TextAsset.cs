using System.Text;

namespace QuartzHaven.Engine;

/// <summary>A text or binary file carried as an asset; scripts are text assets. Scripts read <c>text</c> and <c>bytes</c>.</summary>
public sealed class TextAsset : Asset
{
    private string? decoded;

    public TextAsset(string name, byte[] bytes)
        : base(name) => this.bytes = bytes;

    public TextAsset(string text)
        : this("", Encoding.UTF8.GetBytes(text))
    {
    }

    public byte[] bytes { get; }

    /// <summary>The bytes as UTF-8, with a leading byte-order mark dropped.</summary>
    public string text => decoded ??= bytes.AsSpan().StartsWith(Encoding.UTF8.Preamble)
        ? Encoding.UTF8.GetString(bytes, 3, bytes.Length - 3)
        : Encoding.UTF8.GetString(bytes);

    public override string ToString() => text;
}
