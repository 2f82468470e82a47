using Xunit;

namespace Tami.Desktop.Tests;

/// <summary>
/// Tests that start their own virtual display run one at a time: two `xvfb-run -a` started at the
/// same moment can pick the same free display number, and one of them then fails to start.
/// </summary>
[CollectionDefinition(Collection)]
public sealed class VirtualDisplay
{
    public const string Collection = "virtual display";
}
