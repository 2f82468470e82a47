using Xunit;

namespace Tami.Desktop.Tests;

/// <summary>
/// Tests that drive the engine inside the test process share its one runtime, scene list and mixer,
/// so they run one at a time.
/// </summary>
[CollectionDefinition(Collection)]
public sealed class InProcessRuntime
{
    public const string Collection = "in-process runtime";
}
