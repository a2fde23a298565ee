/*
 * Converts JSON values to numbers, enums, rotations and colours, and supplies the components of
 * vectors, rectangles and curve keys. ReadInner chooses the method by the field's type. Number,
 * EnumValue and ColourValue look at the parsed JSON through Element, while Floats is the shared
 * step for fixed groups of numbers and calls Number for each component. A value that does not fit
 * ends in context.Fail with the field's path.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace QuartzHaven.Engine;

/// <summary>Numbers, enums, vectors, rotations and colours.</summary>
internal sealed partial class ContentReader
{
    /// <summary>
    /// A node that is not a value backed by parsed JSON gives the default element, whose ValueKind
    /// is Undefined. Callers test ValueKind before reading, because the getters throw on the wrong
    /// kind.
    /// </summary>
    private static JsonElement Element(JsonNode node) => node is JsonValue v && v.TryGetValue<JsonElement>(out var e) ? e : default;

    private object Number(JsonNode node, Type type, string field)
    {
        var e = Element(node);
        var isFloat = type == typeof(float) || type == typeof(double) || type == typeof(decimal);
        // Decimal has no NaN or infinities, so for it a text falls through to the failure below.
        if (e.ValueKind == JsonValueKind.String && isFloat && type != typeof(decimal))
        {
            // Values that JSON has no numbers for: a copy writes them as text.
            var s = e.GetString();
            double special = s switch
            {
                "NaN" => double.NaN,
                "Infinity" => double.PositiveInfinity,
                "-Infinity" => double.NegativeInfinity,
                _ => throw context.Fail(field, "expected a number"),
            };
            return type == typeof(float) ? (float)special : special;
        }
        if (e.ValueKind != JsonValueKind.Number)
            throw context.Fail(field, isFloat ? "expected a number" : "expected a whole number");
        if (type == typeof(float))
            return (float)e.GetDouble();
        if (type == typeof(double))
            return e.GetDouble();
        if (type == typeof(decimal))
            return e.TryGetDecimal(out var d) ? d : throw context.Fail(field, "expected a number");
        // Values above 9223372036854775807 do not fit the long that the other whole-number types
        // pass through, so ulong is read on its own.
        if (type == typeof(ulong))
            return e.TryGetUInt64(out var u) ? u : throw context.Fail(field, "expected a whole number from 0 to 18446744073709551615");
        if (type == typeof(char))
            throw context.Fail(field, "a character is given as a text");
        if (!e.TryGetInt64(out var l))
            throw context.Fail(field, "expected a whole number");
        // ChangeType checks the range: 300 for a byte overflows and becomes a failure that names
        // the field, instead of being cut to 44.
        try
        {
            return Convert.ChangeType(l, type, CultureInfo.InvariantCulture);
        }
        catch (OverflowException)
        {
            throw context.Fail(field, $"{l} is out of range for {type.Name}");
        }
    }

    private object EnumValue(JsonNode node, Type type, string field)
    {
        var e = Element(node);
        // A number is not compared with the declared names, so combined flags can be given as one
        // number.
        if (e.ValueKind == JsonValueKind.Number && e.TryGetInt64(out var n))
            return Enum.ToObject(type, n);
        if (e.ValueKind == JsonValueKind.String)
        {
            var s = e.GetString()!;
            // The exact spelling is tried first, so names that differ only in case stay distinct;
            // only then is case ignored. TryParse also takes "A, B" and digits, which are the
            // forms Enum.ToString gives for combined flags and unnamed values.
            if (Enum.TryParse(type, s, false, out var exact) || Enum.TryParse(type, s, true, out exact))
                return exact!;
            throw context.Fail(field, $"\"{s}\" is not one of {string.Join(", ", Enum.GetNames(type))}");
        }
        throw context.Fail(field, $"expected one of {string.Join(", ", Enum.GetNames(type))}");
    }

    /// <summary>
    /// Takes a list of exactly count numbers or, when names are passed, an object with those
    /// members: [1, 2] and {"x": 1, "y": 2} give the same vector. Without names the lengths differ
    /// and an object fails. Results follow the order of names, not the order in the JSON.
    /// </summary>
    private float[] Floats(JsonNode node, int count, string field, string what, params string[] names)
    {
        var result = new float[count];
        if (node is JsonArray a && a.Count == count)
        {
            for (var i = 0; i < count; i++)
                result[i] = a[i] is JsonNode item ? (float)Number(item, typeof(float), field) : throw context.Fail(field, "expected " + what);
            return result;
        }
        if (node is JsonObject o && names.Length == count)
        {
            for (var i = 0; i < count; i++)
            {
                if (!o.TryGetPropertyValue(names[i], out var item) || item is null)
                    throw context.Fail(field, $"expected {what} (\"{names[i]}\" is missing)");
                result[i] = (float)Number(item, typeof(float), field + "." + names[i]);
            }
            return result;
        }
        throw context.Fail(field, "expected " + what);
    }

    private Quaternion Rotation(JsonNode node, string field)
    {
        // The count decides the meaning: [0, 90, 0] and {"euler": [0, 90, 0]} are angles in
        // degrees, [0, 0, 0, 1] is a quaternion. This test must come first, since the quaternion
        // branch accepts only four numbers.
        if (node is JsonArray { Count: 3 } || node is JsonObject o && o.ContainsKey("euler"))
        {
            var src = node is JsonObject eo ? eo["euler"]! : node;
            var e = Floats(src, 3, field, "a rotation: 3 angles in degrees or a quaternion of 4 numbers");
            return Angles.FromEuler(new Vector3(e[0], e[1], e[2]));
        }
        // The four components are used as given; nothing here normalises them.
        var q = Floats(node, 4, field, "a rotation: 3 angles in degrees or a quaternion of 4 numbers", "x", "y", "z", "w");
        return new Quaternion(q[0], q[1], q[2], q[3]);
    }

    private Color ColourValue(JsonNode node, string field)
    {
        if (Element(node) is { ValueKind: JsonValueKind.String } s)
        {
            try
            {
                return Color.FromHex(s.GetString()!);
            }
            catch (FormatException)
            {
                throw context.Fail(field, "expected a colour (\"#RRGGBB\", \"#RRGGBBAA\" or [r, g, b, a])");
            }
        }
        // The kind of each item is checked first because GetDouble throws on anything but a
        // number. Three numbers mean an opaque colour: [1, 0, 0] gets an alpha of 1.
        if (node is JsonArray { Count: 3 or 4 } a && a.All(x => x != null && Element(x).ValueKind == JsonValueKind.Number))
        {
            var f = a.Select(x => (float)Element(x!).GetDouble()).ToArray();
            return new Color(f[0], f[1], f[2], f.Length == 4 ? f[3] : 1f);
        }
        throw context.Fail(field, "expected a colour (\"#RRGGBB\", \"#RRGGBBAA\" or [r, g, b, a])");
    }
}
