using Xunit;

namespace Tami.Desktop.Tests.Hosting;

/// <summary>The window driven by xdotool runs alone: its waits are real time, and a busy machine would stretch them.</summary>
[CollectionDefinition(nameof(MenuWindowTests), DisableParallelization = true)]
public sealed class MenuWindowRunsAlone
{
}
