/*
 * Collects text in a StringBuilder and turns it into strings through two bounded caches, one per
 * builder and one shared. The editing methods change the inner builder and return this object, so
 * calls can be chained. ToString has Text copy the characters into a reused array, looks them up
 * in the builder's own cache and then in the shared one, and makes a string only when neither
 * gives one. The buffer type chosen at construction decides which caches take part.
 */
using System.Globalization;
using System.Text;
using QuartzHaven.Engine;

namespace CustomDataStruct;

/// <summary>
/// A text builder whose <see cref="ToString"/> hands back a string it made before when the text is the same,
/// from its own cache or the shared one, so a label rebuilt every frame with the same text allocates nothing.
/// </summary>
public sealed class BetterStringBuilder
{
    /// <summary>
    /// A full cache evicts nothing: once 64 texts are held locally, a further new one is still
    /// returned but no longer kept there. Texts that keep changing, such as a running clock, use up
    /// these places for good.
    /// </summary>
    private const int LocalLimit = 64;
    private const int GlobalLimit = 1024;

    private sealed class Shared
    {
        public readonly HashSet<string> Strings = new(StringComparer.Ordinal);
    }

    private static readonly EngineSlot<Shared> shared = new(() => new Shared());
    /// <summary>
    /// The index is the precision, so entry 2 is "F2"; having them ready saves building a format
    /// string for each number appended.
    /// </summary>
    private static readonly string[] FixedFormats = Enumerable.Range(0, 16).Select(i => "F" + i.ToString(CultureInfo.InvariantCulture)).ToArray();

    private readonly StringBuilder builder;
    private readonly BetterStringBuilderBufferType bufferType;
    private readonly HashSet<string> local = new(StringComparer.Ordinal);
    /// <summary>
    /// Working copy of the text for lookups and hashing; it grows when needed and is overwritten by
    /// each call of Text.
    /// </summary>
    private char[] scratch = new char[64];

    public BetterStringBuilder(int capacity = 16, BetterStringBuilderBufferType bufferType = BetterStringBuilderBufferType.Both)
    {
        builder = new StringBuilder(capacity);
        this.bufferType = bufferType;
    }

    public int Length
    {
        get => builder.Length;
        // As with StringBuilder, a smaller length cuts the text off and a larger one pads it with
        // null characters.
        set => builder.Length = value;
    }

    public int Capacity
    {
        get => builder.Capacity;
        set => builder.Capacity = value;
    }

    public char this[int index]
    {
        get => builder[index];
        set => builder[index] = value;
    }

    public BetterStringBuilder Append(string? value)
    {
        builder.Append(value);
        return this;
    }

    public BetterStringBuilder Append(string? value, int startIndex, int count)
    {
        builder.Append(value, startIndex, count);
        return this;
    }

    public BetterStringBuilder Append(char value)
    {
        builder.Append(value);
        return this;
    }

    public BetterStringBuilder Append(char value, int repeatCount)
    {
        builder.Append(value, repeatCount);
        return this;
    }

    public BetterStringBuilder Append(char[] value, int startIndex, int count)
    {
        builder.Append(value, startIndex, count);
        return this;
    }

    public BetterStringBuilder Append(bool value)
    {
        builder.Append(value);
        return this;
    }

    public BetterStringBuilder Append(int value)
    {
        builder.Append(value);
        return this;
    }

    public BetterStringBuilder Append(long value)
    {
        builder.Append(value);
        return this;
    }

    /// <summary>A number in the invariant culture; a non-negative <paramref name="precision"/> fixes the decimals.</summary>
    public BetterStringBuilder Append(float value, int precision = -1) => Append((double)value, precision);

    public BetterStringBuilder Append(double value, int precision = -1)
    {
        // A negative precision selects "R", which keeps the digits needed to read the same value
        // back. Precision 2 turns 1.5 into 1.50, and 16 or more falls outside the table and builds
        // its format here.
        var format = precision < 0 ? "R" : precision < FixedFormats.Length ? FixedFormats[precision] : "F" + precision.ToString(CultureInfo.InvariantCulture);
        Span<char> digits = stackalloc char[128];
        // TryFormat returns false when 128 characters are too few, as for 1e200 with two decimals,
        // which has over 200 digits; the number is then formatted through a string instead of
        // being cut.
        if (value.TryFormat(digits, out var written, format, CultureInfo.InvariantCulture))
            builder.Append(digits[..written]);
        else
            builder.Append(value.ToString(format, CultureInfo.InvariantCulture));
        return this;
    }

    public BetterStringBuilder AppendFormat(string format, object? arg0)
    {
        // The invariant culture keeps the decimal point and separators the same whatever the
        // device's language.
        builder.AppendFormat(CultureInfo.InvariantCulture, format, arg0);
        return this;
    }

    public BetterStringBuilder AppendFormat(string format, object? arg0, object? arg1)
    {
        builder.AppendFormat(CultureInfo.InvariantCulture, format, arg0, arg1);
        return this;
    }

    public BetterStringBuilder AppendFormat(string format, object? arg0, object? arg1, object? arg2)
    {
        builder.AppendFormat(CultureInfo.InvariantCulture, format, arg0, arg1, arg2);
        return this;
    }

    public BetterStringBuilder AppendLine()
    {
        // A bare line feed, not the platform's line ending, so the same calls give the same text
        // on each system.
        builder.Append('\n');
        return this;
    }

    public BetterStringBuilder AppendLine(string? value)
    {
        builder.Append(value).Append('\n');
        return this;
    }

    public BetterStringBuilder Insert(int index, string? value)
    {
        builder.Insert(index, value);
        return this;
    }

    public BetterStringBuilder Remove(int startIndex, int length)
    {
        builder.Remove(startIndex, length);
        return this;
    }

    public BetterStringBuilder Replace(string oldValue, string? newValue)
    {
        // A null replacement deletes the matches; an empty search text makes StringBuilder throw.
        builder.Replace(oldValue, newValue);
        return this;
    }

    public BetterStringBuilder Replace(char oldChar, char newChar)
    {
        builder.Replace(oldChar, newChar);
        return this;
    }

    public BetterStringBuilder Clear()
    {
        builder.Clear();
        return this;
    }

    public BetterStringBuilder ToLower()
    {
        // Works in place, one char for one char, so the length stays the same. The invariant rules
        // keep the result independent of the device's language.
        for (var i = 0; i < builder.Length; i++)
            builder[i] = char.ToLowerInvariant(builder[i]);
        return this;
    }

    public BetterStringBuilder ToUpper()
    {
        for (var i = 0; i < builder.Length; i++)
            builder[i] = char.ToUpperInvariant(builder[i]);
        return this;
    }

    public bool Equals(BetterStringBuilder? other) => other != null && builder.Equals(other.builder);

    public bool Equals(string? text) => text != null && builder.Equals(text.AsSpan());

    /// <summary>
    /// Accepts a builder or a string and compares characters only; the buffer type and the caches
    /// play no part.
    /// </summary>
    public override bool Equals(object? obj) => obj is BetterStringBuilder b ? Equals(b) : obj is string s && Equals(s);

    /// <summary>
    /// Computed from the current characters, so it changes with every edit that changes the text: a
    /// builder used as a key in a hash table must not be edited while it is there.
    /// </summary>
    public override int GetHashCode() => string.GetHashCode(Text());

    /// <summary>The text, as an earlier string with the same characters when one of this builder's caches holds it.</summary>
    public override string ToString()
    {
        if (bufferType == BetterStringBuilderBufferType.None)
            return builder.ToString();
        var text = Text();
        var useLocal = bufferType is BetterStringBuilderBufferType.LocalOnly or BetterStringBuilderBufferType.Both;
        var useGlobal = bufferType is BetterStringBuilderBufferType.GlobalOnly or BetterStringBuilderBufferType.Both;
        var global = shared.Value.Strings;
        // The lookup takes a span, so a hit allocates no string. It relies on the set's ordinal
        // comparer, which can compare spans with strings; a comparer without that ability would
        // make GetAlternateLookup throw.
        if (useLocal && local.GetAlternateLookup<ReadOnlySpan<char>>().TryGetValue(text, out var found))
            return found;
        if (useGlobal && global.GetAlternateLookup<ReadOnlySpan<char>>().TryGetValue(text, out found))
        {
            // Keeping the shared string locally too lets the next call stop at the first lookup,
            // and the builder goes on returning this same instance after the shared cache is
            // emptied.
            if (useLocal && local.Count < LocalLimit)
                local.Add(found);
            return found;
        }
        // The span points into the scratch array, which the next call overwrites, so the caches
        // need a string with its own copy of the characters.
        var made = new string(text);
        if (useLocal && local.Count < LocalLimit)
            local.Add(made);
        if (useGlobal && global.Count < GlobalLimit)
            global.Add(made);
        return made;
    }

    /// <summary>Empties the shared cache; each builder's own cache goes with the builder.</summary>
    public static void Cleanup() => shared.Value.Strings.Clear();

    /// <summary>
    /// The returned span is valid only until the next call of Text on this builder, so it must not
    /// be stored.
    /// </summary>
    private ReadOnlySpan<char> Text()
    {
        // At least doubling keeps a slowly growing text from reallocating each time: from 64, a
        // text of 70 gets 128 places, while one of 300 gets exactly 300.
        if (scratch.Length < builder.Length)
            scratch = new char[Math.Max(builder.Length, scratch.Length * 2)];
        builder.CopyTo(0, scratch, builder.Length);
        return scratch.AsSpan(0, builder.Length);
    }
}
