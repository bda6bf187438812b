using System.Runtime.InteropServices;
using Huebook.Platform.Graphics;

namespace Huebook.Colouring.Progress;

/// <summary>
/// What one engine's progress saves keep between saves: the copies of the palette order and shades handed over last
/// and the encoder of the file saved last. Snapshots are taken on the frame, encoding happens on the writer's worker.
/// </summary>
internal sealed class ProgressSaves
{
    readonly object snapshotGate = new(), encoderGate = new();
    List<int>? lastOrder;
    List<Color>? lastColours;
    (string path, ProgressEncoder encoder)? lastEncoder;

    /// <summary>A copy of <paramref name="record"/> that nobody changes afterwards.</summary>
    public PlayerArtworkData Snapshot(PlayerArtworkData record)
    {
        lock (snapshotGate)
        {
            // The order and the shades are settled when a picture is first opened; the copies made for the last
            // save are reused while they still match, and nobody changes a copy once it is handed over.
            var order = lastOrder is { } o && CollectionsMarshal.AsSpan(o).SequenceEqual(CollectionsMarshal.AsSpan(record.randomizedOrderList))
                ? o : [.. record.randomizedOrderList];
            var colours = lastColours is { } c && MemoryMarshal.AsBytes(CollectionsMarshal.AsSpan(c)).SequenceEqual(MemoryMarshal.AsBytes(CollectionsMarshal.AsSpan(record.randomizardColorList)))
                ? c : [.. record.randomizardColorList];
            (lastOrder, lastColours) = (order, colours);
            return new PlayerArtworkData
            {
                isCompleted = record.isCompleted,
                coloredShapes = [.. record.coloredShapes],
                freestyleColor = [.. record.freestyleColor],
                randomizedOrderList = order,
                randomizardColorList = colours,
            };
        }
    }

    /// <summary>Encodes with the encoder of the file saved last: one picture is saved again and again while it is coloured.</summary>
    public byte[] Encode(string path, PlayerArtworkData data)
    {
        lock (encoderGate)
        {
            if (lastEncoder is not { } last || last.path != path) lastEncoder = last = (path, new ProgressEncoder());
            return last.encoder.Encode(data);
        }
    }
}
