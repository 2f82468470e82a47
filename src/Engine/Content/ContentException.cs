using System;

namespace Tami.Engine.Content;

/// <summary>Bad content: says which file, which line and what was expected there.</summary>
public sealed class ContentException : Exception
{
    public ContentException(string file, int line, string message, Exception? inner = null)
        : base($"{file}:{line}: {message}", inner)
    {
        File = file;
        Line = line;
        Detail = message;
    }

    public string File { get; }

    public int Line { get; }

    public string Detail { get; }
}
