namespace Huebook.Platform.Vector;

/// <summary>An SVG text that cannot be imported safely or correctly; the message says where and why.</summary>
public sealed class SvgImportException : Exception
{
    public SvgImportException() { }
    public SvgImportException(string message) : base(message) { }
    public SvgImportException(string message, Exception inner) : base(message, inner) { }
}
