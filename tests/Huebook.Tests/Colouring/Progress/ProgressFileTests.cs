/*
 * Checks ProgressFile in both directions: Encode wraps the XML from ToXml in a fixed binary frame,
 * and TryDecode unwraps that frame and parses the text back into a PlayerArtworkData. Writer tests
 * compare exact bytes and exact text, reader tests push hand-made XML through Frame, and round
 * trips mostly end in AssertSame, which compares two records field by field. SerializerMirror ties
 * the expected layout to what XmlSerializer itself produces. The tests build their own records, so
 * none depends on another having run.
 */
using System.Buffers.Binary;
using System.Text;
using System.Xml;
using System.Xml.Serialization;
using Huebook.Colouring.Progress;
using Huebook.Platform.Graphics;
using Huebook.Tests.Catalogue;

namespace Huebook.Tests.Colouring.Progress;

public class ProgressFileTests
{
    /// <summary>
    /// The declaration names utf-16 although Encode stores the text as UTF-8. It is the text
    /// XmlSerializer produces when it writes to a StringWriter, whose encoding is UTF-16, so the
    /// mismatch is part of the format and has to stay.
    /// </summary>
    const string Declaration = "<?xml version=\"1.0\" encoding=\"utf-16\"?>\n";
    const string Root = "<PlayerArtworkData xmlns:xsi=\"http://www.w3.org/2001/XMLSchema-instance\" xmlns:xsd=\"http://www.w3.org/2001/XMLSchema\">\n";

    /// <summary>
    /// The low seven bits come first, and the high bit of a byte says that another follows. For 200
    /// = 1 * 128 + 72 the first byte is 72 + 0x80 = 0xC8 and the second is 1. The cases sit on both
    /// sides of the steps from one byte to two (127, 128) and from two to three (16383, 16384).
    /// </summary>
    [Theory]
    [InlineData(0, new byte[] { 0x00 })]
    [InlineData(127, new byte[] { 0x7F })]
    [InlineData(128, new byte[] { 0x80, 0x01 })]
    [InlineData(200, new byte[] { 0xC8, 0x01 })]
    [InlineData(16383, new byte[] { 0xFF, 0x7F })]
    [InlineData(16384, new byte[] { 0x80, 0x80, 0x01 })]
    [InlineData(int.MaxValue, new byte[] { 0xFF, 0xFF, 0xFF, 0xFF, 0x07 })]
    public void LengthPrefixUsesSevenBitGroups(int length, byte[] expected) =>
        Assert.Equal(expected, ProgressFile.EncodeLength(length));

    [Fact]
    public void EncodedRecordHasTheFixedFraming()
    {
        // Forty shapes make the text long enough for a two-byte length prefix, and the range check
        // below confirms it. The offsets 22, 24 and the total at the end hold for that prefix size
        // alone.
        var data = new PlayerArtworkData { coloredShapes = [.. Enumerable.Range(0, 40)] };
        var text = Encoding.UTF8.GetBytes(ProgressFile.ToXml(data));
        Assert.InRange(text.Length, 128, 16383);

        var bytes = ProgressFile.Encode(data);

        // The frame up to the length is 22 bytes: one byte, four little-endian integers (1, -1, 1,
        // 0), the byte 0x06 and one more integer. The text starts after the prefix, at 22 + 2 =
        // 24, and a single 0x0B closes the record.
        Assert.Equal(0x00, bytes[0]);
        Assert.Equal(1, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(1)));
        Assert.Equal(-1, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(5)));
        Assert.Equal(1, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(9)));
        Assert.Equal(0, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(13)));
        Assert.Equal(0x06, bytes[17]);
        Assert.Equal(1, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(18)));
        Assert.Equal(ProgressFile.EncodeLength(text.Length), bytes[22..24]);
        Assert.Equal(text, bytes[24..^1]);
        Assert.Equal(0x0B, bytes[^1]);
        Assert.Equal(22 + 2 + text.Length + 1, bytes.Length);
        Assert.NotEqual(0xEF, bytes[24]); // no byte-order mark
    }

    [Fact]
    public void EmptyRecordWritesEveryListAsAnEmptyElement()
    {
        // Empty lists must appear as self-closed elements and not be left out. The text uses bare
        // line feeds, two spaces per level and no line break after the root's end tag.
        Assert.Equal(
            Declaration + Root
            + "  <isCompleted>false</isCompleted>\n"
            + "  <coloredShapes />\n"
            + "  <freestyleColor />\n"
            + "  <randomizedOrderList />\n"
            + "  <randomizardColorList />\n"
            + "</PlayerArtworkData>",
            ProgressFile.ToXml(new PlayerArtworkData()));
        Assert.True(ProgressFile.TryDecode(ProgressFile.Encode(new PlayerArtworkData()), out var back));
        AssertSame(new PlayerArtworkData(), back);
    }

    [Fact]
    public void FilledRecordLayout()
    {
        var data = new PlayerArtworkData
        {
            isCompleted = true,
            coloredShapes = [3, -1],
            freestyleColor = ["FF0000"],
            randomizedOrderList = [1, 0],
            randomizardColorList = [new Color(0.5f, 0.25f, 1f, 1f)],
        };
        // German formatting writes a decimal comma, so a number formatted with the current culture
        // would come out as 0,5 and fail the comparison.
        using var culture = new CultureScope("de-DE");
        Assert.Equal(
            Declaration + Root
            + "  <isCompleted>true</isCompleted>\n"
            + "  <coloredShapes>\n    <int>3</int>\n    <int>-1</int>\n  </coloredShapes>\n"
            + "  <freestyleColor>\n    <string>FF0000</string>\n  </freestyleColor>\n"
            + "  <randomizedOrderList>\n    <int>1</int>\n    <int>0</int>\n  </randomizedOrderList>\n"
            + "  <randomizardColorList>\n    <Color>\n      <r>0.5</r>\n      <g>0.25</g>\n      <b>1</b>\n      <a>1</a>\n    </Color>\n  </randomizardColorList>\n"
            + "</PlayerArtworkData>",
            ProgressFile.ToXml(data));
    }

    /// <summary>
    /// One ProgressEncoder is called four times on the same record while the record changes in
    /// place, and each result must equal that of the static Encode. Anything the encoder carries
    /// over from an earlier call must therefore not hide a change.
    /// </summary>
    [Fact]
    public void AnEncoderReusedForLaterSavesWritesWhatAFreshOneWrites()
    {
        var data = new PlayerArtworkData
        {
            coloredShapes = [4],
            randomizedOrderList = [2, 0, 1],
            randomizardColorList = [new Color(0.5f, 0.25f, 1f, 1f), new Color(0.1f, 0.2f, 0.3f, 1f)],
        };
        var encoder = new ProgressEncoder();
        Assert.Equal(ProgressFile.Encode(data), encoder.Encode(data));
        // A fill, a changed shade, a changed order and a finished picture: each must reach the file.
        data.coloredShapes.Add(7);
        Assert.Equal(ProgressFile.Encode(data), encoder.Encode(data));
        // The list keeps its length and identity here, and so does the order list when it is
        // reversed below. Comparing counts or references would not reveal either change; the
        // values themselves have to be looked at.
        data.randomizardColorList[1] = new Color(0.9f, 0.2f, 0.3f, 1f);
        Assert.Equal(ProgressFile.Encode(data), encoder.Encode(data));
        data.randomizedOrderList.Reverse();
        data.isCompleted = true;
        var bytes = encoder.Encode(data);
        Assert.Equal(ProgressFile.Encode(data), bytes);
        Assert.True(ProgressFile.TryDecode(bytes, out var back));
        AssertSame(data, back);
    }

    [Fact]
    public void LayoutMatchesTheXmlSerializer()
    {
        // The strings contain an ampersand and angle brackets so that escaping is compared too,
        // and the order list stays empty so that the serializer's form of an empty list is
        // covered.
        var data = new PlayerArtworkData
        {
            isCompleted = true,
            coloredShapes = [7, 2],
            freestyleColor = ["A&B", "<x>"],
            randomizardColorList = [new Color(0.5f, 0.25f, 1f, 1f), new Color(0, 0.75f, 0.125f, 1)],
        };
        var mirror = new SerializerMirror
        {
            isCompleted = data.isCompleted,
            coloredShapes = data.coloredShapes,
            freestyleColor = data.freestyleColor,
            randomizedOrderList = data.randomizedOrderList,
            randomizardColorList = data.randomizardColorList.Select(c => new SerializerMirror.Color { r = c.r, g = c.g, b = c.b, a = c.a }).ToList(),
        };
        // StringWriter ends lines with the platform's newline, while ToXml writes line feeds, so
        // the serializer's output is normalized before the comparison.
        using var writer = new StringWriter();
        new XmlSerializer(typeof(SerializerMirror)).Serialize(writer, mirror);
        Assert.Equal(writer.ToString().ReplaceLineEndings("\n"), ProgressFile.ToXml(data));
    }

    /// <summary>
    /// Seven significant digits are tried first and kept if they parse back to the same float. 0.1
    /// passes with seven, while 0.123456789f would become 0.1234568, a different float, and so gets
    /// nine. Infinity uses the XML spelling INF.
    /// </summary>
    [Theory]
    [InlineData(1f, "1")]
    [InlineData(0.5f, "0.5")]
    [InlineData(0.25f, "0.25")]
    [InlineData(0.1f, "0.1")]
    [InlineData(-2.75f, "-2.75")]
    [InlineData(16777215f, "16777215")] // seven digits would read back as 16777220
    [InlineData(0.123456789f, "0.123456791")]
    [InlineData(float.PositiveInfinity, "INF")]
    public void FloatsUseSevenDigitsOrNineWhenSevenDoNotReadBack(float value, string expected) =>
        Assert.Equal(expected, ProgressFile.FormatFloat(value));

    /// <summary>
    /// Values at the edges of float: both zeros, the smallest and largest subnormals (Epsilon and
    /// the bit pattern 0x007FFFFF), the extremes, an infinity, and neighbours of 2^24, where whole
    /// numbers stop being exact. NaN is not among them.
    /// </summary>
    public static TheoryData<float> AwkwardFloats => new()
    {
        0f, -0f, 1f, 0.1f, 1f / 3f, 2f / 3f, float.Epsilon, 1e-38f, 16777217f, 16777215f, -123.456f,
        float.MaxValue, float.MinValue, 0.999999f, 0.99999994f, 123456.789f, BitConverter.Int32BitsToSingle(0x007FFFFF),
        float.NegativeInfinity,
    };

    [Theory]
    [MemberData(nameof(AwkwardFloats))]
    public void FloatsReadBackBitForBit(float value)
    {
        // Each value is also tried negated and divided by seven, so one case covers three
        // different components, and the fourth is a plain 1.
        var data = new PlayerArtworkData { randomizardColorList = [new Color(value, -value, value / 7f, 1)] };
        using var culture = new CultureScope("de-DE");
        Assert.True(ProgressFile.TryDecode(ProgressFile.Encode(data), out var back));
        var expected = data.randomizardColorList[0];
        var actual = Assert.Single(back.randomizardColorList);
        // Comparing raw bits tells -0 from 0, which ordinary float equality treats as the same
        // number.
        Assert.Equal(
            new[] { expected.r, expected.g, expected.b, expected.a }.Select(BitConverter.SingleToInt32Bits),
            new[] { actual.r, actual.g, actual.b, actual.a }.Select(BitConverter.SingleToInt32Bits));
    }

    /// <summary>
    /// The two lists are matched by position: the first 4 goes with FF0000 and the second with
    /// 00FF00. Repeated shape numbers must survive, because removing a duplicate from one list
    /// would shift the pairs that follow.
    /// </summary>
    [Fact]
    public void FreestylePairsForOneShapeReadBackInOrder()
    {
        var data = new PlayerArtworkData { coloredShapes = [4, 4], freestyleColor = ["FF0000", "00FF00"] };
        Assert.True(ProgressFile.TryDecode(ProgressFile.Encode(data), out var back));
        Assert.Equal([4, 4], back.coloredShapes);
        Assert.Equal(["FF0000", "00FF00"], back.freestyleColor);
        Assert.False(back.isCompleted);
    }

    [Fact]
    public void LargeRecordGetsAThreeByteLengthAndReadsBack()
    {
        // Two lists of 3000 numbers give at least 6000 * 17 = 102000 bytes of text, well past the
        // 16383 that two length bytes can hold.
        var data = new PlayerArtworkData
        {
            isCompleted = true,
            coloredShapes = [.. Enumerable.Range(0, 3000)],
            randomizedOrderList = [.. Enumerable.Range(0, 3000).Reverse()],
            randomizardColorList = [.. Enumerable.Range(0, 500).Select(i => new Color(i / 500f, 1f / (i + 1), 0.3f, 1))],
        };
        var bytes = ProgressFile.Encode(data);
        // Continuation bits on the first two bytes and none on the third mean that the length
        // takes exactly three bytes.
        Assert.True(bytes[22] >= 0x80 && bytes[23] >= 0x80 && bytes[24] < 0x80);
        Assert.True(ProgressFile.TryDecode(bytes, out var back));
        AssertSame(data, back);
    }

    /// <summary>
    /// In the first case the long element is skipped, the padded 6 is trimmed, and the int inside
    /// the unknown extra element does not leak into coloredShapes. The completed flag is accepted
    /// as 1 as well as true.
    /// </summary>
    [Theory]
    // Elements are matched by name, in any order, with unknown ones and comments skipped.
    [InlineData("<PlayerArtworkData><coloredShapes><int>5</int><!-- c --><long>9</long><int> 6 </int></coloredShapes><extra><int>1</int></extra><isCompleted>1</isCompleted></PlayerArtworkData>",
        true, new[] { 5, 6 })]
    // Numbers in exponent form; missing colour components stay 0.
    [InlineData("<PlayerArtworkData><coloredShapes><int>1e2</int><int>3.0</int></coloredShapes></PlayerArtworkData>", false, new[] { 100, 3 })]
    [InlineData("<PlayerArtworkData />", false, new int[0])]
    public void ReaderIsLenientAboutLayout(string xml, bool completed, int[] shapes)
    {
        Assert.True(ProgressFile.TryDecode(Frame(xml), out var data));
        Assert.Equal(completed, data.isCompleted);
        Assert.Equal(shapes, data.coloredShapes);
    }

    [Fact]
    public void ReaderAcceptsAnyFloatForm()
    {
        const string xml = "<PlayerArtworkData><randomizardColorList><Color><r>5E-1</r><g>.25</g><b>1.000</b></Color></randomizardColorList></PlayerArtworkData>";
        Assert.True(ProgressFile.TryDecode(Frame(xml), out var data));
        // The XML has no a element, so the expected alpha is 0 and not the opaque 1 one might
        // assume.
        Assert.True(new Color(0.5f, 0.25f, 1f, 0f).Equals(Assert.Single(data.randomizardColorList)));
    }

    /// <summary>
    /// Inputs that TryDecode must refuse, from broken frames to intact frames around bad content.
    /// The latter include a wrong root, a second root, unclosed elements, a number too large for
    /// int, a flag that is not a boolean, and a document type with an entity.
    /// </summary>
    public static TheoryData<byte[]> Unreadable()
    {
        // The text of this record starts at byte 24, so the cuts land in different places:
        // dropping the last byte removes only the 0x0B, keeping 30 bytes cuts the text, and
        // keeping 20 cuts the 22-byte header.
        var good = ProgressFile.Encode(new PlayerArtworkData { coloredShapes = [1, 2, 3] });
        return new()
        {
            Array.Empty<byte>(),
            good[..^1],
            good[..30],
            good[..20],
            Encoding.UTF8.GetBytes("<PlayerArtworkData />"),
            Enumerable.Range(0, 256).Select(i => (byte)(i * 37 + 11)).ToArray(),
            Frame("just some text"),
            Frame("<OtherRecord><isCompleted>true</isCompleted></OtherRecord>"),
            Frame("<PlayerArtworkData><coloredShapes><int>x</int></coloredShapes></PlayerArtworkData>"),
            Frame("<PlayerArtworkData><coloredShapes><int>99999999999</int></coloredShapes></PlayerArtworkData>"),
            Frame("<PlayerArtworkData><isCompleted>yes</isCompleted></PlayerArtworkData>"),
            Frame("<PlayerArtworkData><coloredShapes>"),
            Frame("<PlayerArtworkData /><PlayerArtworkData />"),
            Frame("<!DOCTYPE PlayerArtworkData [<!ENTITY x \"1\">]><PlayerArtworkData><coloredShapes><int>&x;</int></coloredShapes></PlayerArtworkData>"),
        };
    }

    [Theory]
    [MemberData(nameof(Unreadable))]
    public void UnreadableBytesGiveFalseAndAnEmptyRecord(byte[] bytes)
    {
        // A refusal is reported by the return value and not by an exception, and the out record is
        // still usable, with empty lists and no partly read values.
        Assert.False(ProgressFile.TryDecode(bytes, out var data));
        AssertSame(new PlayerArtworkData(), data);
    }

    /// <summary>Any text in the record stream framing, for files our writer would never produce.</summary>
    internal static byte[] Frame(string text)
    {
        var utf8 = Encoding.UTF8.GetBytes(text);
        var length = ProgressFile.EncodeLength(utf8.Length);
        // The same 22 fixed bytes that the framing test reads from Encode, written out by hand. A
        // change to the frame has to be made here too, or the reader tests would fail on the frame
        // before reaching their XML.
        byte[] header = [0x00, 1, 0, 0, 0, 0xFF, 0xFF, 0xFF, 0xFF, 1, 0, 0, 0, 0, 0, 0, 0, 0x06, 1, 0, 0, 0];
        return [.. header, .. length, .. utf8, 0x0B];
    }

    /// <summary>
    /// Counts are compared before the colours, so the loop cannot index past the shorter list and a
    /// failure names the colour that differs.
    /// </summary>
    internal static void AssertSame(PlayerArtworkData expected, PlayerArtworkData actual)
    {
        Assert.Equal(expected.isCompleted, actual.isCompleted);
        Assert.Equal(expected.coloredShapes, actual.coloredShapes);
        Assert.Equal(expected.freestyleColor, actual.freestyleColor);
        Assert.Equal(expected.randomizedOrderList, actual.randomizedOrderList);
        Assert.Equal(expected.randomizardColorList.Count, actual.randomizardColorList.Count);
        for (var i = 0; i < expected.randomizardColorList.Count; i++)
            Assert.True(expected.randomizardColorList[i].Equals(actual.randomizardColorList[i]), $"colour {i} differs");
    }

    /// <summary>The record's shape with settable colour fields, for comparing against what the XML serializer writes.</summary>
    [XmlRoot("PlayerArtworkData")]
    public class SerializerMirror
    {
        /// <summary>
        /// XmlSerializer writes public fields in declaration order and uses their names as element
        /// names, so the order and spelling here define the expected layout. The nested class name
        /// gives the Color element in the same way.
        /// </summary>
        public bool isCompleted;
        public List<int> coloredShapes = [];
        public List<string> freestyleColor = [];
        public List<int> randomizedOrderList = [];
        public List<Color> randomizardColorList = [];

        public class Color
        {
            public float r, g, b, a;
        }
    }
}
