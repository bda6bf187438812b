using System.Buffers.Binary;
using System.Formats.Nrbf;
using System.Globalization;
using System.Text;
using System.Xml;
using Huebook.Platform.Graphics;

namespace Huebook.Colouring.Progress;

/// <summary>
/// The on-disk form of <see cref="PlayerArtworkData"/>: XML text laid out as the .NET XML serializer
/// writes it, stored in UTF-8 as the one string object of an MS-NRBF binary record stream. The
/// writer is ours (the framing is fixed); the reader is the safe NRBF decoder, never a
/// BinaryFormatter, and an XML reader with DTDs and external resolution off.
/// </summary>
public static class ProgressFile
{
    static readonly UTF8Encoding Utf8NoBom = new(encoderShouldEmitUTF8Identifier: false);

    /// <summary>The complete file content for <paramref name="data"/>.</summary>
    public static byte[] Encode(PlayerArtworkData data) => new ProgressEncoder().Encode(data);

    /// <summary>A length as the record stream writes it: 7 bits per byte, low group first, high bit on all but the last.</summary>
    public static byte[] EncodeLength(int length)
    {
        Span<byte> bytes = stackalloc byte[5];
        return bytes[..ProgressEncoder.WriteLength(length, bytes)].ToArray();
    }

    /// <summary>The XML text of the record, two-space indented, lines separated by "\n".</summary>
    /// <remarks>
    /// Written by hand (<see cref="ProgressEncoder"/>), in exactly the layout an XML serializer gives the record,
    /// because it is rewritten after every fill. The declaration says utf-16, as the serializer's in-memory text
    /// does; the bytes on disk are UTF-8 regardless.
    /// </remarks>
    public static string ToXml(PlayerArtworkData data) => Utf8NoBom.GetString(new ProgressEncoder().Text(data));

    /// <summary>Reads a file's content; false (and an empty record) when it is not a progress record.</summary>
    public static bool TryDecode(byte[] bytes, out PlayerArtworkData data) => TryDecode(bytes.AsSpan(), out data);

    /// <inheritdoc cref="TryDecode(byte[], out PlayerArtworkData)"/>
    public static bool TryDecode(ReadOnlySpan<byte> bytes, out PlayerArtworkData data)
    {
        data = new PlayerArtworkData();
        if (bytes.IsEmpty) return false;
        string xml;
        try
        {
            using var stream = new MemoryStream(bytes.ToArray(), writable: false);
            if (NrbfDecoder.Decode(stream) is not PrimitiveTypeRecord<string> root) return false;
            xml = root.Value;
        }
        #pragma warning disable CA1031 // the decoder reports bad input through several exception types
        catch (Exception)
        #pragma warning restore CA1031
        {
            // The decoder reports bad input through several exception types; all mean "not ours".
            return false;
        }
        return TryReadXml(xml, out data);
    }

    static bool TryReadXml(string xml, out PlayerArtworkData data)
    {
        data = new PlayerArtworkData();
        var settings = new XmlReaderSettings
        {
            DtdProcessing = DtdProcessing.Prohibit,
            XmlResolver = null,
            IgnoreComments = true,
            IgnoreProcessingInstructions = true,
            IgnoreWhitespace = true,
        };
        var result = new PlayerArtworkData();
        try
        {
            using var reader = XmlReader.Create(new StringReader(xml), settings);
            if (reader.MoveToContent() != XmlNodeType.Element || reader.LocalName != "PlayerArtworkData") return false;
            ReadChildren(reader, child =>
            {
                switch (child.LocalName)
                {
                    case "isCompleted":
                        result.isCompleted = XmlConvert.ToBoolean(child.ReadElementContentAsString().Trim());
                        break;
                    case "coloredShapes":
                        ReadItems(child, "int", r => result.coloredShapes.Add(ParseInt(r.ReadElementContentAsString())));
                        break;
                    case "freestyleColor":
                        ReadItems(child, "string", r => result.freestyleColor.Add(r.ReadElementContentAsString()));
                        break;
                    case "randomizedOrderList":
                        ReadItems(child, "int", r => result.randomizedOrderList.Add(ParseInt(r.ReadElementContentAsString())));
                        break;
                    case "randomizardColorList":
                        ReadItems(child, "Color", r => result.randomizardColorList.Add(ReadColor(r)));
                        break;
                    default:
                        child.Skip();
                        break;
                }
            });
            // Read to the end so trailing garbage after the root fails the whole file.
            while (reader.Read()) { }
        }
        catch (Exception e) when (e is XmlException or FormatException or OverflowException or InvalidOperationException)
        {
            return false;
        }
        data = result;
        return true;
    }

    /// <summary>Calls <paramref name="readElement"/> on each child element (which must consume it) and skips anything else.</summary>
    static void ReadChildren(XmlReader reader, Action<XmlReader> readElement)
    {
        if (reader.IsEmptyElement)
        {
            reader.Read();
            return;
        }
        reader.Read();
        while (reader.MoveToContent() is not (XmlNodeType.EndElement or XmlNodeType.None))
        {
            if (reader.NodeType == XmlNodeType.Element) readElement(reader);
            else reader.Skip();
        }
        reader.ReadEndElement();
    }

    static void ReadItems(XmlReader reader, string itemName, Action<XmlReader> readItem) =>
        ReadChildren(reader, r =>
        {
            if (r.LocalName == itemName) readItem(r);
            else r.Skip();
        });

    static Color ReadColor(XmlReader reader)
    {
        float r = 0, g = 0, b = 0, a = 0;
        ReadChildren(reader, child =>
        {
            switch (child.LocalName)
            {
                case "r": r = ParseFloat(child.ReadElementContentAsString()); break;
                case "g": g = ParseFloat(child.ReadElementContentAsString()); break;
                case "b": b = ParseFloat(child.ReadElementContentAsString()); break;
                case "a": a = ParseFloat(child.ReadElementContentAsString()); break;
                default: child.Skip(); break;
            }
        });
        return new Color(r, g, b, a);
    }


    /// <summary>Seven significant digits when they read back to the same bits, else nine (which always do).</summary>
    internal static string FormatFloat(float value)
    {
        if (float.IsNaN(value)) return "NaN";
        if (float.IsPositiveInfinity(value)) return "INF";
        if (float.IsNegativeInfinity(value)) return "-INF";
        var shortForm = value.ToString("G7", CultureInfo.InvariantCulture);
        var back = float.Parse(shortForm, NumberStyles.Float, CultureInfo.InvariantCulture);
        return BitConverter.SingleToInt32Bits(back) == BitConverter.SingleToInt32Bits(value)
            ? shortForm
            : value.ToString("G9", CultureInfo.InvariantCulture);
    }

    internal static float ParseFloat(string text)
    {
        var s = text.Trim();
        switch (s)
        {
            case "INF": return float.PositiveInfinity;
            case "-INF": return float.NegativeInfinity;
            case "NaN": return float.NaN;
        }
        return float.Parse(s, NumberStyles.Float, CultureInfo.InvariantCulture);
    }

    static int ParseInt(string text)
    {
        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value)) return value;
        // Accept an integral value written in decimal or exponent form ("3.0", "1e2").
        var d = double.Parse(text, NumberStyles.Float, CultureInfo.InvariantCulture);
        if (d != Math.Floor(d) || d < int.MinValue || d > int.MaxValue) throw new FormatException($"Not an integer: {text}");
        return (int)d;
    }
}
