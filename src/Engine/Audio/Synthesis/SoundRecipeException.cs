using System;

namespace Tami.Engine.Audio.Synthesis;

/// <summary>A recipe file that cannot be used; the message starts with "file:line:column:".</summary>
public sealed class SoundRecipeException : Exception
{
    public SoundRecipeException(string source, long line, long column, string problem)
        : base($"{source}:{line}:{column}: {problem}")
    {
        Source = source;
        Line = line;
        Column = column;
        Problem = problem;
    }

    public new string Source { get; }

    public long Line { get; }

    public long Column { get; }

    public string Problem { get; }
}
