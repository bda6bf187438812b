using System.Buffers;
using System.Buffers.Binary;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using Huebook.Platform.Graphics;

namespace Huebook.Colouring.Progress;

/// <summary>
/// Writes progress records as UTF-8 straight into bytes, in the layout of <see cref="ProgressFile"/>. One encoder
/// serves one picture's saves: its palette order and shades are settled when it is first opened, so the text of
/// those two lists is kept and reused while they hold the same values, and a save after a fill writes the fills
/// anew and copies the rest. Not for use from two threads at once.
/// </summary>
public sealed class ProgressEncoder
{
    const string XsiNamespace = "http://www.w3.org/2001/XMLSchema-instance";
    const string XsdNamespace = "http://www.w3.org/2001/XMLSchema";

    readonly ArrayBufferWriter<byte> text = new(1024);
    int[] orderKey = [];
    byte[]? orderText;
    Color[] coloursKey = [];
    byte[]? coloursText;
    readonly Dictionary<int, byte[]> floats = [];

    /// <summary>The complete file content for <paramref name="data"/>.</summary>
    public byte[] Encode(PlayerArtworkData data)
    {
        var xml = Text(data);
        Span<byte> length = stackalloc byte[5];
        var lengthBytes = WriteLength(xml.Length, length);
        var bytes = new byte[22 + lengthBytes + xml.Length + 1];
        var span = bytes.AsSpan();
        span[0] = 0x00;                                          // serialized stream header
        BinaryPrimitives.WriteInt32LittleEndian(span[1..], 1);   // root object id
        BinaryPrimitives.WriteInt32LittleEndian(span[5..], -1);  // header id: no headers
        BinaryPrimitives.WriteInt32LittleEndian(span[9..], 1);   // major version
        BinaryPrimitives.WriteInt32LittleEndian(span[13..], 0);  // minor version
        span[17] = 0x06;                                         // a string object
        BinaryPrimitives.WriteInt32LittleEndian(span[18..], 1);  // object id
        length[..lengthBytes].CopyTo(span[22..]);
        xml.CopyTo(span[(22 + lengthBytes)..]);
        span[^1] = 0x0B;                                         // message end
        return bytes;
    }

    /// <summary>The record's XML text in UTF-8; valid until the next call.</summary>
    public ReadOnlySpan<byte> Text(PlayerArtworkData data)
    {
        text.ResetWrittenCount();
        Ascii("<?xml version=\"1.0\" encoding=\"utf-16\"?>\n");
        Ascii("<PlayerArtworkData xmlns:xsi=\"" + XsiNamespace + "\" xmlns:xsd=\"" + XsdNamespace + "\">\n");
        Ascii(data.isCompleted ? "  <isCompleted>true</isCompleted>\n" : "  <isCompleted>false</isCompleted>\n");
        Ints(text, "coloredShapes", CollectionsMarshal.AsSpan(data.coloredShapes));
        Strings(data.freestyleColor);
        var order = CollectionsMarshal.AsSpan(data.randomizedOrderList);
        if (orderText is null || !order.SequenceEqual(orderKey))
        {
            var block = new ArrayBufferWriter<byte>(32 + order.Length * 16);
            Ints(block, "randomizedOrderList", order);
            orderText = block.WrittenSpan.ToArray();
            orderKey = order.ToArray();
        }
        Raw(orderText);
        var colours = CollectionsMarshal.AsSpan(data.randomizardColorList);
        if (coloursText is null || !MemoryMarshal.AsBytes(colours).SequenceEqual(MemoryMarshal.AsBytes(coloursKey.AsSpan())))
        {
            coloursText = Colours(colours);
            coloursKey = colours.ToArray();
        }
        Raw(coloursText);
        Ascii("</PlayerArtworkData>");
        return text.WrittenSpan;
    }

    void Ascii(string s) => Ascii(text, s);

    static void Ascii(ArrayBufferWriter<byte> to, string s)
    {
        var n = Encoding.UTF8.GetBytes(s, to.GetSpan(s.Length * 3));
        to.Advance(n);
    }

    void Raw(ReadOnlySpan<byte> bytes)
    {
        bytes.CopyTo(text.GetSpan(bytes.Length));
        text.Advance(bytes.Length);
    }

    static void Ints(ArrayBufferWriter<byte> to, string name, ReadOnlySpan<int> items)
    {
        if (items.IsEmpty)
        {
            Ascii(to, "  <" + name + " />\n");
            return;
        }
        Ascii(to, "  <" + name + ">\n");
        foreach (var item in items)
        {
            var span = to.GetSpan(32);
            "    <int>"u8.CopyTo(span);
            item.TryFormat(span[9..], out var digits, default, CultureInfo.InvariantCulture);
            "</int>\n"u8.CopyTo(span[(9 + digits)..]);
            to.Advance(9 + digits + 7);
        }
        Ascii(to, "  </" + name + ">\n");
    }

    void Strings(List<string> items)
    {
        if (items.Count == 0)
        {
            Ascii("  <freestyleColor />\n");
            return;
        }
        Ascii("  <freestyleColor>\n");
        foreach (var item in items)
        {
            if (string.IsNullOrEmpty(item)) Ascii("    <string />\n");
            else Ascii("    <string>" + Escape(item) + "</string>\n");
        }
        Ascii("  </freestyleColor>\n");
    }

    static string Escape(string s) =>
        s.AsSpan().IndexOfAny("&<>") < 0 ? s : s.Replace("&", "&amp;", StringComparison.Ordinal).Replace("<", "&lt;", StringComparison.Ordinal).Replace(">", "&gt;", StringComparison.Ordinal);

    byte[] Colours(ReadOnlySpan<Color> colours)
    {
        if (colours.IsEmpty) return "  <randomizardColorList />\n"u8.ToArray();
        var block = new ArrayBufferWriter<byte>(64 + colours.Length * 112);
        Ascii(block, "  <randomizardColorList>\n");
        foreach (var c in colours)
        {
            Ascii(block, "    <Color>\n");
            Component(block, 'r', c.r);
            Component(block, 'g', c.g);
            Component(block, 'b', c.b);
            Component(block, 'a', c.a);
            Ascii(block, "    </Color>\n");
        }
        Ascii(block, "  </randomizardColorList>\n");
        return block.WrittenSpan.ToArray();
    }

    void Component(ArrayBufferWriter<byte> to, char name, float value)
    {
        // Shades repeat across regions, so each distinct float is formatted once.
        var bits = BitConverter.SingleToInt32Bits(value);
        if (!floats.TryGetValue(bits, out var number))
            floats[bits] = number = Encoding.UTF8.GetBytes(ProgressFile.FormatFloat(value));
        var span = to.GetSpan(number.Length + 16);
        "      <"u8.CopyTo(span);
        span[7] = (byte)name;
        span[8] = (byte)'>';
        number.CopyTo(span[9..]);
        var k = 9 + number.Length;
        span[k] = (byte)'<';
        span[k + 1] = (byte)'/';
        span[k + 2] = (byte)name;
        span[k + 3] = (byte)'>';
        span[k + 4] = (byte)'\n';
        to.Advance(k + 5);
    }

    /// <summary>A length as the record stream writes it: 7 bits per byte, low group first, high bit on all but the last.</summary>
    internal static int WriteLength(int length, Span<byte> into)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(length);
        var value = (uint)length;
        var n = 0;
        while (value >= 0x80)
        {
            into[n++] = (byte)(value | 0x80);
            value >>= 7;
        }
        into[n++] = (byte)value;
        return n;
    }
}
