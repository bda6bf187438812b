using System.Buffers.Binary;
using System.Text;
using Huebook.Platform.Graphics;
using Huebook.Rendering;

namespace Huebook.Tests.Rendering;

public sealed class ApngWriterTests
{
    [Theory]
    [InlineData(0, 0)]
    [InlineData(4, 4)]
    [InlineData(150, 150)]
    [InlineData(5000, 150)]
    public void AReplayNeverRunsPastEightSecondsAndEndsOnTheLastStep(int steps, int frames)
    {
        var ends = WorkExports.FrameEnds(steps);
        Assert.Equal(frames, ends.Length);
        Assert.True(ends.Length + 1 <= WorkExports.MaxReplayFrames);
        Assert.True(ends.Length * WorkExports.FrameSeconds + WorkExports.LastFrameSeconds <= WorkExports.ReplayMaxSeconds + 1e-9);
        if (steps > 0) Assert.Equal(steps, ends[^1]);
        Assert.Equal(ends.Order(), ends);
        // Merged evenly: no frame takes more than one step above the others.
        var sizes = ends.Select((e, i) => e - (i == 0 ? 0 : ends[i - 1])).ToList();
        if (sizes.Count > 0) Assert.InRange(sizes.Max() - sizes.Min(), 0, 1);
    }

    [Fact]
    public void LaterFramesHoldOnlyWhatChangedAndTheFirstDecodesAsAPlainPng()
    {
        static Texture2D Frame(int filled)
        {
            var t = new Texture2D(64, 64);
            for (var y = 0; y < 64; y++)
                for (var x = 0; x < 64; x++)
                    t.SetPixel(x, y, x < filled && y < 8 ? new Color(0.2f, 0.4f, 0.9f) : Color.white);
            return t;
        }
        var writer = new ApngWriter(64, 64);
        writer.Add(Frame(0), 0.05);
        writer.Add(Frame(16), 0.05);
        writer.Add(Frame(16), 0.05); // no change: the frame before is held longer
        writer.Add(Frame(32), 0.5);
        var png = writer.Encode();

        var fctl = new List<byte[]>();
        for (var at = 8; at < png.Length;)
        {
            var length = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(at));
            if (Encoding.ASCII.GetString(png, at + 4, 4) == "fcTL") fctl.Add(png.AsSpan(at + 8, length).ToArray());
            at += 12 + length;
        }
        Assert.Equal(3, fctl.Count);
        int Read(byte[] c, int offset) => BinaryPrimitives.ReadInt32BigEndian(c.AsSpan(offset));
        Assert.Equal((64, 64, 0, 0), (Read(fctl[0], 4), Read(fctl[0], 8), Read(fctl[0], 12), Read(fctl[0], 16)));
        Assert.Equal((16, 8, 16, 0), (Read(fctl[2], 4), Read(fctl[2], 8), Read(fctl[2], 12), Read(fctl[2], 16)));
        Assert.Equal(100, BinaryPrimitives.ReadUInt16BigEndian(fctl[1].AsSpan(20)));
        var decoded = new Texture2D(1, 1);
        Assert.True(decoded.LoadImage(png));
        Assert.Equal(Color.white, decoded.GetPixel(0, 0));
    }
}
