using System.Xml;

namespace Huebook.Imaging.Xml;

/// <summary>Loads SVG text with external entities and DTD fetching off and entity expansion bounded.</summary>
public static class SafeXml
{
    /// <summary>The document; throws <see cref="XmlException"/> when the text is not well-formed.</summary>
    public static XmlDocument Load(string text)
    {
        var settings = new XmlReaderSettings
        {
            DtdProcessing = DtdProcessing.Parse,
            XmlResolver = null,
            MaxCharactersFromEntities = 1_000_000,
            MaxCharactersInDocument = 50_000_000,
        };
        var xml = new XmlDocument { XmlResolver = null };
        using var reader = XmlReader.Create(new StringReader(text), settings);
        xml.Load(reader);
        return xml;
    }
}
