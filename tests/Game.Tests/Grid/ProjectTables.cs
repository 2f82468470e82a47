using System;
using System.Runtime.CompilerServices;
using Tami.Engine.Content;
using Tami.Engine.Frame;

namespace Tami.Game.Tests.Grid;

/// <summary>
/// The game's layer tables read the project settings once, on first use, as they would after the
/// game booted its content. Tests replace the settings freely, so the tables are filled from the
/// real content before any test runs; otherwise whichever test touched them first would decide.
/// </summary>
internal static class ProjectTables
{
    public static ProjectSettings ContentSettings { get; } =
        new ContentLoader(ContentLoader.FindRoot(AppContext.BaseDirectory)).LoadProjectSettings(out _);

    // The test assembly is the application here, so it fills the tables when it loads.
    [ModuleInitializer]
    internal static void FillFromContent()
    {
        ProjectSettings previous = Runtime.Settings;
        Runtime.Settings = ContentSettings;
        RuntimeHelpers.RunClassConstructor(typeof(Tami.Game.Grid.Layers).TypeHandle);
        RuntimeHelpers.RunClassConstructor(typeof(Tami.Game.Grid.SortingLayers).TypeHandle);
        Runtime.Settings = previous;
    }
}
