using System;
using YamlDotNet.Core;
using YamlDotNet.RepresentationModel;

namespace Tami.Engine.Content;

/// <summary>
/// Bad content: which file, where in it (line and column, 1-based; 0 when the fault is the file as a
/// whole) and what was expected there. Every content reader reports every fault with this one type.
/// </summary>
public sealed class ContentException : Exception
{
    public ContentException(string file, int line, int column, string message, Exception? inner = null)
        : base(Format(file, line, column, message), inner)
    {
        File = file;
        Line = line;
        Column = column;
        Detail = message;
    }

    public ContentException(string file, int line, string message, Exception? inner = null)
        : this(file, line, 0, message, inner)
    {
    }

    public string File { get; }

    public int Line { get; }

    public int Column { get; }

    public string Detail { get; }

    public static ContentException At(string file, YamlNode node, string message, Exception? inner = null) =>
        At(file, node.Start, message, inner);

    public static ContentException At(string file, Mark mark, string message, Exception? inner = null) =>
        new(file, ToInt(mark.Line), ToInt(mark.Column), message, inner);

    private static int ToInt(long value) => value > int.MaxValue ? int.MaxValue : (int)value;

    private static string Format(string file, int line, int column, string message) =>
        line <= 0 ? $"{file}: {message}"
        : column <= 0 ? $"{file}:{line}: {message}"
        : $"{file}:{line}:{column}: {message}";
}
