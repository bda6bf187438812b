namespace Huebook.Platform.Graphics;

/// <summary>How a draw samples its texture; draws of one pipeline and texture can share a batch.</summary>
public enum TexturePipeline
{
    /// <summary>Vertex colours only.</summary>
    Untextured,

    /// <summary>Smooth sampling, edges clamped: gradients and sprites.</summary>
    Clamped,

    /// <summary>Nearest sampling, repeated: the checker highlight.</summary>
    Repeated,
}
