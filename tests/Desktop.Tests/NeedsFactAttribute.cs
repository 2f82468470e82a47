using System.IO;
using Xunit;

namespace Tami.Desktop.Tests;

/// <summary>A test that needs a program on PATH or a file of the system; skipped, with the reason, without it.</summary>
public sealed class NeedsFactAttribute : FactAttribute
{
    /// <param name="thing">A program name looked up on PATH, or an absolute file path.</param>
    /// <param name="reason">What is missing, for the skip message.</param>
    public NeedsFactAttribute(string thing, string reason)
    {
        bool present = Path.IsPathRooted(thing) ? File.Exists(thing) : TamiProcess.OnPath(thing) is not null;
        if (!present)
        {
            Skip = reason;
        }
    }
}
