using System;
using System.Globalization;
using System.IO;
using YamlDotNet.Core;
using YamlDotNet.RepresentationModel;

namespace Tami.Engine.Content;

/// <summary>
/// The one way content text becomes YAML nodes. Parsing is bounded so that no file, however
/// hostile, can exhaust the stack or memory: a size limit, a nesting limit, and aliases that must
/// follow their anchor and may repeat only so much. Every fault is a <see cref="ContentException"/>.
/// </summary>
public static class ContentReader
{
    public const long MaxFileBytes = 4L * 1024 * 1024;

    /// <summary>Deeper than anything authored by hand; the node tree is walked recursively.</summary>
    public const int MaxDepth = 64;

    /// <summary>How many nodes all aliases of a file may stand for together.</summary>
    public const int MaxAliasedNodes = 10_000;

    /// <summary>Reads and parses the file at <paramref name="path"/>; <paramref name="display"/> names it in errors.</summary>
    public static YamlNode ReadFile(string path, string display)
    {
        string text;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists)
            {
                throw new ContentException(display, 0, "file not found");
            }
            if (info.Length > MaxFileBytes)
            {
                throw TooLarge(display, info.Length);
            }
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ContentException(display, 0, $"cannot be read: {e.Message}", e);
        }
        return Parse(text, display);
    }

    /// <summary>Parses the first and only document of <paramref name="text"/>.</summary>
    public static YamlNode Parse(string text, string display)
    {
        if (text.Length > MaxFileBytes)
        {
            throw TooLarge(display, text.Length);
        }
        var parser = new BoundedParser(new Parser(new StringReader(text)), display);
        var stream = new YamlStream();
        try
        {
            stream.Load(parser);
        }
        catch (ContentException)
        {
            throw;
        }
        catch (YamlException e)
        {
            throw ContentException.At(display, e.Start, "not valid YAML: " + (e.InnerException?.Message ?? e.Message), e);
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or InvalidCastException or FormatException or OverflowException)
        {
            // The library's own state faults say nothing useful; name the last place that parsed.
            throw ContentException.At(display, parser.Position, "not valid YAML after this point; look for an unclosed bracket, brace or quote", e);
        }
        if (stream.Documents.Count == 0)
        {
            throw new ContentException(display, 1, "the file is empty");
        }
        return stream.Documents[0].RootNode;
    }

    /// <summary>A finite number in invariant notation; NaN and infinities are not numbers content may hold.</summary>
    public static bool TryNumber(ReadOnlySpan<char> text, out double value) =>
        double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && double.IsFinite(value);

    private static ContentException TooLarge(string display, long size) =>
        new(display, 0, $"the file holds {size} bytes; content files may hold at most {MaxFileBytes / (1024 * 1024)} MB");
}
