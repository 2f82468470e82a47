using System;
using System.IO;
using System.Xml;
using Tami.Engine.Content;

namespace Tami.Engine.Rendering;

/// <summary>
/// Looks over an SVG file before any rasteriser parses it: rasterisers walk the element tree
/// recursively and resolve entities, so a deep or entity-laden file could take the process down.
/// Allowed are files up to the content size limit, without a DTD, nested at most <see cref="MaxDepth"/> elements,
/// whose references (href, url(…)) stay in the document, are embedded pictures, or name files inside
/// the art folder: rasterisers fetch whatever a reference names, from the network or anywhere on disk.
/// </summary>
public static class VectorArtCheck
{
    /// <summary>Far deeper than drawn art (a handful of groups), far shallower than a stack allows.</summary>
    public const int MaxDepth = 64;

    /// <summary>What is wrong with the file, with its line; none when it may be rasterised.</summary>
    /// <param name="artFolder">The only folder whose files the drawing may refer to; by default its own folder.</param>
    public static string? Problem(string path, string? artFolder = null)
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
            string folder = Path.GetFullPath(artFolder ?? Path.GetDirectoryName(Path.GetFullPath(path))!);
            string here = Path.GetDirectoryName(Path.GetFullPath(path))!;
            while (reader.Read())
            {
                int line = reader is IXmlLineInfo info ? info.LineNumber : 0;
                if (reader.NodeType == XmlNodeType.Element && reader.Depth >= MaxDepth)
                {
                    return $"line {line}: elements nested deeper than {MaxDepth} levels";
                }
                if (ReferenceProblem(reader, here, folder) is string reference)
                {
                    return $"line {line}: {reference}";
                }
            }
            return null;
        }
        catch (Exception e) when (e is XmlException or IOException or UnauthorizedAccessException)
        {
            return e.Message;
        }
    }
    private static string? ReferenceProblem(XmlReader reader, string here, string folder)
    {
        switch (reader.NodeType)
        {
            case XmlNodeType.ProcessingInstruction when reader.Name == "xml-stylesheet":
                return "an outside style sheet is not allowed; put the styles in the drawing";
            case XmlNodeType.Text or XmlNodeType.CDATA:
                return TextProblem(reader.Value, here, folder);
            case XmlNodeType.Element:
                for (bool more = reader.MoveToFirstAttribute(); more; more = reader.MoveToNextAttribute())
                {
                    string? problem = reader.LocalName == "href" ? TargetProblem(reader.Value, here, folder) : TextProblem(reader.Value, here, folder);
                    if (problem is not null)
                    {
                        return problem;
                    }
                }
                reader.MoveToElement();
                return null;
            default:
                return null;
        }
    }

    // Styles and presentation attributes name files through url(…) and @import.
    private static string? TextProblem(string text, string here, string folder)
    {
        if (text.Contains("@import", StringComparison.OrdinalIgnoreCase))
        {
            return "an outside style sheet (@import) is not allowed; put the styles in the drawing";
        }
        int at = 0;
        while ((at = text.IndexOf("url(", at, StringComparison.OrdinalIgnoreCase)) >= 0)
        {
            at += 4;
            int end = text.IndexOf(')', at);
            string target = (end < 0 ? text[at..] : text[at..end]).Trim().Trim('\'', '"').Trim();
            if (TargetProblem(target, here, folder) is string problem)
            {
                return problem;
            }
        }
        return null;
    }

    private static string? TargetProblem(string reference, string here, string folder)
    {
        string target = reference.Trim();
        if (target.Length == 0 || target.StartsWith('#'))
        {
            return null;
        }
        if (target.StartsWith("data:", StringComparison.OrdinalIgnoreCase))
        {
            // An embedded drawing would bring references of its own past this check.
            return target.StartsWith("data:image/svg", StringComparison.OrdinalIgnoreCase)
                ? "an embedded SVG drawing is not allowed; embed a picture or refer to a file in the art folder"
                : null;
        }
        string shown = target.Length > 80 ? target[..80] + "…" : target;
        if (!Uri.TryCreate(target, UriKind.RelativeOrAbsolute, out Uri? uri))
        {
            return $"'{shown}' is not a reference the drawing can use";
        }
        string file;
        if (uri.IsAbsoluteUri)
        {
            if (!uri.IsFile || !string.IsNullOrEmpty(uri.Host))
            {
                return $"'{shown}' would be fetched from outside the game; art may refer only to files in the art folder";
            }
            file = uri.LocalPath;
        }
        else
        {
            int cut = target.IndexOfAny(['#', '?']);
            file = Path.Combine(here, Uri.UnescapeDataString(cut < 0 ? target : target[..cut]));
        }
        string full = Path.GetFullPath(file);
        string inside = folder.EndsWith(Path.DirectorySeparatorChar) ? folder : folder + Path.DirectorySeparatorChar;
        return full.StartsWith(inside, StringComparison.Ordinal)
            ? null
            : $"'{shown}' is outside the art folder; art may refer only to files in it";
    }
}
