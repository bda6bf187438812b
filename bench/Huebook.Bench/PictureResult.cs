namespace Huebook.Bench;

/// <summary>The figures measured on one picture; times in milliseconds, memory in bytes.</summary>
public sealed class PictureResult
{
    public required string FileName { get; init; }
    public required int Regions { get; init; }
    public required long SvgBytes { get; init; }
    public Stats Open { get; set; }
    public int OpenFrames { get; set; }
    public long BaselineManaged { get; set; }
    public long BaselineWorkingSet { get; set; }
    public long PeakManaged { get; set; }
    public long PeakWorkingSet { get; set; }
    public Stats Frame { get; set; }
    public int FrameCollections { get; set; }
    public long FrameAllocated { get; set; }
    public double VisibleLabels { get; set; }
    /// <summary>The labels' share of a frame: the labels view's LateUpdate.</summary>
    public Stats LabelsFrame { get; set; }
    /// <summary>Making the labels once the shapes are loaded, per open.</summary>
    public Stats LabelsMade { get; set; }
    public long LabelsMadeBytes { get; set; }
    /// <summary>Main-thread building once the worker's result was taken, per open: making the shapes, and the handlers of the load.</summary>
    public Stats BuildShapes { get; set; }
    public Stats BuildFrames { get; set; }
    public Stats BuildShapesWall { get; set; }
    public Stats BuildLoaded { get; set; }
    public double DrawnRenderers { get; set; }
    public string CameraNote { get; set; } = "";
    public Stats StillFrame { get; set; }
    public Stats TapFrame { get; set; }
    public Stats FillCall { get; set; }
    public int Taps { get; set; }
    /// <summary>From asking for a save until the file is on disk.</summary>
    public Stats Save { get; set; }
    /// <summary>What the caller of a save waits for: copying the record and handing it to the writer.</summary>
    public Stats SaveHandOver { get; set; }
    public long SaveBytes { get; set; }
    public bool SaveAtomic { get; set; }
    public string SaveAtomicNote { get; set; } = "";
    public Stats? Rsvg { get; set; }
    public List<string> Problems { get; } = [];

    // Where the time goes, for the owner of the colouring code when a figure misses.
    public double[] OpenFrameTimes { get; set; } = [];
    /// <summary>The budget of the last open, with the picture's figures.</summary>
    public Huebook.Platform.Vector.Tessellation.TessellationBudget? Budget { get; set; }
    public double ImportMs { get; set; }
    public double TessellateMs { get; set; }
    public int Triangles { get; set; }
    public Stats RecordShapeCall { get; set; }
    public Stats DestroyNumberCall { get; set; }
    public Stats ColorCompleteCall { get; set; }
    public Stats EncodeCall { get; set; }
    public Stats WriteCall { get; set; }

    /// <summary>What a tap adds to a frame, from whole frames (noisier than <see cref="FillCall"/>).</summary>
    public double TapCost => TapFrame.Median - StillFrame.Median;
}
