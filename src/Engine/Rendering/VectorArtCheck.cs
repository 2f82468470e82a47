using System;
using System.IO;
using System.Xml;
using Tami.Engine.Content;

namespace Tami.Engine.Rendering;

/// <summary>
/// Looks over an SVG file before any rasteriser parses it: rasterisers walk the element tree
/// recursively and resolve entities, so a deep or entity-laden file could take the process down.
/// Allowed are files up to the content size limit, without a DTD, nested at most <see cref="MaxDepth"/> elements.
/// </summary>
public static class VectorArtCheck
{
    /// <summary>Far deeper than drawn art (a handful of groups), far shallower than a stack allows.</summary>
    public const int MaxDepth = 64;

    /// <summary>What is wrong with the file, with its line; none when it may be rasterised.</summary>
    public static string? Problem(string path)
    {
        try
        {
            long size = new FileInfo(path).Length;
            if (size > ContentReader.MaxFileBytes)
            {
                return $"the file holds {size} bytes; art files may hold at most {ContentReader.MaxFileBytes / (1024 * 1024)} MB";
            }
            var settings = new XmlReaderSettings
            {
                DtdProcessing = DtdProcessing.Prohibit,
                XmlResolver = null,
                MaxCharactersFromEntities = 0,
                IgnoreComments = true,
                IgnoreWhitespace = true,
            };
            using XmlReader reader = XmlReader.Create(path, settings);
            while (reader.Read())
            {
                if (reader.NodeType == XmlNodeType.Element && reader.Depth >= MaxDepth)
                {
                    int line = reader is IXmlLineInfo info ? info.LineNumber : 0;
                    return $"line {line}: elements nested deeper than {MaxDepth} levels";
                }
            }
            return null;
        }
        catch (Exception e) when (e is XmlException or IOException or UnauthorizedAccessException)
        {
            return e.Message;
        }
    }
}
