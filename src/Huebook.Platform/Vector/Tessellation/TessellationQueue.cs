namespace Huebook.Platform.Vector.Tessellation;

/// <summary>
/// Tessellates shapes on the thread pool as they are added, so a picture's shapes are triangulated while the rest
/// of its file is still being read. Each shape is checked against the shared budget before it is clipped, as
/// <see cref="VectorUtils.TessellateMany"/> checks it; once a limit is passed or the budget's token is cancelled, no
/// further shape is started. Add from one thread; take the results with <see cref="Finish"/>.
/// </summary>
public sealed class TessellationQueue : IDisposable
{
    /// <summary>Shapes handed to a worker at once: enough to outweigh the hand-over, few enough to spread the work.</summary>
    const int BatchSize = 48;

    /// <summary>
    /// Curve segments handed to a worker at once, about what 48 small regions hold: a line path of many strokes fills
    /// a batch alone, so the last shapes of a file (its lines) are spread over the pool rather than left to a few workers.
    /// </summary>
    const int BatchSegments = 512;

    readonly VectorUtils.TessellationOptions options;
    readonly TessellationBudget budget;
    readonly List<Task<(Shape shape, List<VectorUtils.Geometry> made)[]>> running = [];
    List<(Shape shape, Matrix2D world)> batch = new(BatchSize);
    int batchSegments;
    volatile bool abandoned;

    public TessellationQueue(VectorUtils.TessellationOptions options, TessellationBudget budget)
    {
        ArgumentNullException.ThrowIfNull(budget);
        this.options = options;
        this.budget = budget;
    }

    /// <summary>Shapes added so far.</summary>
    public int Count { get; private set; }

    /// <summary>
    /// Queues <paramref name="shape"/>, drawn through <paramref name="world"/> (its scene transform); the shape must
    /// not change until <see cref="Finish"/> returns. False (nothing queued) for a transform out of range, which
    /// <see cref="VectorUtils.TessellateMany"/> reports and leaves out.
    /// </summary>
    public bool Add(Shape shape, Matrix2D world)
    {
        ArgumentNullException.ThrowIfNull(shape);
        if (!Matrix2DChecks.IsUsable(world, float.MaxValue)) return false;
        batch.Add((shape, world));
        Count++;
        foreach (var c in shape.contours) batchSegments += c.segments.Length;
        if (batch.Count >= BatchSize || batchSegments >= BatchSegments) Flush();
        return true;
    }

    /// <summary>
    /// Gives triangles made here the scene transform they are drawn through, when it was not known as they were
    /// queued (their points do not depend on it); false for a transform out of range, with nothing changed.
    /// </summary>
    public static bool PlaceAt(List<VectorUtils.Geometry> made, Matrix2D world)
    {
        ArgumentNullException.ThrowIfNull(made);
        if (!Matrix2DChecks.IsUsable(world, float.MaxValue)) return false;
        foreach (var g in made) g.worldTransform = world;
        return true;
    }

    void Flush()
    {
        if (batch.Count == 0) return;
        var work = batch;
        batch = new List<(Shape, Matrix2D)>(BatchSize);
        batchSegments = 0;
        running.Add(Task.Run(() => Run(work)));
    }

    (Shape, List<VectorUtils.Geometry>)[] Run(List<(Shape shape, Matrix2D world)> work)
    {
        var made = new (Shape, List<VectorUtils.Geometry>)[work.Count];
        var cancel = budget.Cancellation;
        for (var i = 0; i < work.Count; i++)
        {
            if (abandoned || budget.IsExceeded || cancel.IsCancellationRequested) return made[..i];
            made[i] = (work[i].shape, VectorUtils.TessellateOne(work[i].shape, work[i].world, options, budget));
        }
        return made;
    }

    /// <summary>
    /// Waits for every queued shape and gives its triangles. Throws <see cref="TessellationBudgetException"/> for a
    /// limit passed and <see cref="OperationCanceledException"/> when the budget's token was cancelled.
    /// </summary>
    public Dictionary<Shape, List<VectorUtils.Geometry>> Finish()
    {
        Flush();
        var result = new Dictionary<Shape, List<VectorUtils.Geometry>>(Count, ReferenceEqualityComparer.Instance);
        foreach (var task in running)
            foreach (var (shape, made) in task.GetAwaiter().GetResult())
                result[shape] = made;
        running.Clear();
        budget.Cancellation.ThrowIfCancellationRequested();
        budget.ThrowIfExceeded();
        return result;
    }

    /// <summary>Stops starting shapes (the results are not wanted, say the import failed); running ones finish alone.</summary>
    public void Dispose() => abandoned = true;
}
