using System.Text;

namespace Huebook.CatalogueServer.Tests.Support;

/// <summary>A response read off the wire: status, the header block as text, and the body bytes.</summary>
public sealed record RawResponse(int Status, string Head, byte[] Body)
{
    public string BodyText => Encoding.UTF8.GetString(Body);
}
