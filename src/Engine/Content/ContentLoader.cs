using System;
using System.Collections.Generic;
using System.IO;
using System.Reflection;
using Tami.Engine.Frame;
using Tami.Engine.Objects;
using Tami.Engine.Scenes;
using YamlDotNet.RepresentationModel;

namespace Tami.Engine.Content;

/// <summary>
/// Reads scenes, templates and data assets stored as YAML under the content folder. Paths are
/// relative to that folder and written without the ".yaml" extension ("templates/Ball").
/// Assets and templates are loaded once and shared; scenes are built fresh on every load.
/// </summary>
public sealed class ContentLoader : ISceneSource
{
    public const string ScenePathPrefix = "Assets/Scenes/";

    private readonly Dictionary<string, DataAsset> _assets = new(StringComparer.Ordinal);
    private readonly Dictionary<string, GameObject> _templates = new(StringComparer.Ordinal);
    private readonly HashSet<string> _loading = new(StringComparer.Ordinal);
    private Dictionary<string, string>? _sceneFiles;
    private string? _overlay;
    private string _overlayDisplay = string.Empty;

    /// <param name="types">The types content may name; the engine's alone when not given.</param>
    public ContentLoader(string root, TypeDirectory? types = null)
    {
        Root = Path.GetFullPath(root);
        Types = types ?? TypeDirectory.For(Array.Empty<Assembly>());
    }

    public string Root { get; }

    public TypeDirectory Types { get; }

    /// <summary>Readers for engine or game value types that YAML cannot express generically.</summary>
    public Dictionary<Type, Func<YamlNode, ValueReader, object?>> Converters { get; } = new();

    /// <summary>Extra reference kinds, {kind: target}, for example sprites and clips.</summary>
    public Dictionary<string, Func<string, Type, ValueReader, YamlNode, object?>> Resolvers { get; } = new(StringComparer.Ordinal);

    /// <summary>Finds the content folder: next to the program, or in a parent folder of it (a source checkout).</summary>
    public static string FindRoot(string? start = null)
    {
        for (string? dir = start ?? AppContext.BaseDirectory; dir is not null; dir = Path.GetDirectoryName(dir))
        {
            string candidate = Path.Combine(dir, "content");
            if (File.Exists(Path.Combine(candidate, "project.yaml")))
            {
                return candidate;
            }
        }
        throw new DirectoryNotFoundException("No content folder with a project.yaml was found next to the program or above it");
    }

    /// <summary>How messages name the content folder.</summary>
    public string DisplayRoot { get; set; } = "content";

    public string DisplayPath(string relative) =>
        (InOverlay(relative) ? _overlayDisplay : DisplayRoot) + "/" + relative.Replace('\\', '/') + ".yaml";

    /// <summary>
    /// Lays a second folder over the content: a file there is read in place of the content's file
    /// of the same path, and its scenes join the content's. Tests keep their own boards there.
    /// </summary>
    public void UseOverlay(string folder, string displayName)
    {
        _overlay = Path.GetFullPath(folder);
        _overlayDisplay = displayName;
        _sceneFiles = null;
    }

    /// <summary>Parses one YAML file; every fault names the file, line and column.</summary>
    public YamlNode ReadDocument(string relative) => ContentReader.ReadFile(FileOf(relative), DisplayPath(relative));

    private string FileOf(string relative) => Path.Combine(InOverlay(relative) ? _overlay! : Root, relative + ".yaml");

    private bool InOverlay(string relative) => _overlay is not null && File.Exists(Path.Combine(_overlay, relative + ".yaml"));

    public ProjectSettings LoadProjectSettings(out string[] buildList)
    {
        YamlNode root = ReadDocument("project");
        var reader = new ValueReader(this, DisplayPath("project"), null);
        var settings = ProjectSettingsReader.Read(root, reader, out buildList);
        return settings;
    }

    public T LoadAsset<T>(string path) where T : DataAsset
    {
        DataAsset asset = LoadAssetFrom(path, null, null);
        return asset as T ?? throw new ContentException(DisplayPath(path), 1, $"expected a {typeof(T).Name}, the file holds a {asset.GetType().Name}");
    }

    public GameObject LoadTemplate(string path) => LoadTemplateFrom(path, null, null);

    /// <summary>Drops cached assets and templates (after a runtime reset destroyed them).</summary>
    public void ClearCache()
    {
        _assets.Clear();
        _templates.Clear();
    }

    string? ISceneSource.PathOf(string sceneName) =>
        SceneFiles().TryGetValue(sceneName, out string? rel) ? ScenePathPrefix + rel["scenes/".Length..] : null;

    void ISceneSource.Build(string sceneName, Scene scene)
    {
        if (!SceneFiles().TryGetValue(sceneName, out string? rel))
        {
            throw new ContentException(DisplayPath("scenes/" + sceneName), 0, "no such scene");
        }
        YamlNode root = ReadDocument(rel);
        var builder = new ObjectBuilder(this, DisplayPath(rel), scene.Data);
        YamlNode objects = root is YamlMappingNode map && map.Children.TryGetValue(new YamlScalarNode("objects"), out YamlNode? list)
            ? list
            : throw new ContentException(DisplayPath(rel), (int)root.Start.Line, "expected a mapping with 'objects', the list of root objects");
        try
        {
            foreach (YamlNode node in builder.Reader.Sequence(objects).Children)
            {
                builder.Create(node, null);
            }
            builder.Finish();
        }
        finally
        {
            foreach (Action after in AfterSceneBuilt)
            {
                after();
            }
        }
    }

    /// <summary>Run once a scene has been built (or has failed to build): modules tidy up what reading it left.</summary>
    public List<Action> AfterSceneBuilt { get; } = new();

    internal DataAsset LoadAssetFrom(string path, ValueReader? from, YamlNode? at)
    {
        if (_assets.TryGetValue(path, out DataAsset? cached) && !cached.IsDestroyed)
        {
            return cached;
        }
        YamlNode root = ReadReferenced(path, from, at);
        var reader = new ValueReader(this, DisplayPath(path), null);
        if (root is not YamlMappingNode map || !map.Children.TryGetValue(new YamlScalarNode("type"), out YamlNode? typeNode))
        {
            throw reader.Error(root, "expected a data asset: a mapping with 'type' and its fields");
        }
        string typeName = reader.Scalar(typeNode, "an asset type name");
        Type? type = Types.Find(typeName, out string? problem);
        if (type is null || !typeof(DataAsset).IsAssignableFrom(type))
        {
            throw reader.Error(typeNode, problem ?? $"'{typeName}' is not a data asset type");
        }
        var asset = (DataAsset)Activator.CreateInstance(type, nonPublic: true)!;
        asset.Name = Path.GetFileName(path);
        asset.AssetPath = path;
        // Cached before its fields are read so that assets may refer to each other.
        _assets[path] = asset;
        try
        {
            reader.Fill(asset, map, "type");
            asset.Activate();
        }
        catch (Exception e)
        {
            // A half-read asset must not be handed to the next file that names it.
            _assets.Remove(path);
            if (e is ContentException || !ValueReader.IsValueFault(e))
            {
                throw;
            }
            throw reader.Error(root, $"the {typeName} cannot be used: {e.Message}", e);
        }
        return asset;
    }

    internal GameObject LoadTemplateFrom(string path, ValueReader? from, YamlNode? at)
    {
        if (_templates.TryGetValue(path, out GameObject? cached) && !cached.IsDestroyed)
        {
            return cached;
        }
        if (!_loading.Add(path))
        {
            throw from is not null && at is not null
                ? from.Error(at, $"template '{path}' contains itself")
                : new ContentException(DisplayPath(path), 1, "the template contains itself");
        }
        try
        {
            YamlNode root = ReadReferenced(path, from, at);
            var builder = new ObjectBuilder(this, DisplayPath(path), null);
            GameObject template = builder.Create(root, null);
            builder.Finish();
            _templates[path] = template;
            return template;
        }
        finally
        {
            _loading.Remove(path);
        }
    }

    private YamlNode ReadReferenced(string path, ValueReader? from, YamlNode? at)
    {
        if (!ContentPaths.StaysInside(path))
        {
            throw from is not null && at is not null
                ? from.Error(at, $"'{path}' must be a path inside the content folder")
                : new ContentException(path, 0, "must be a path inside the content folder");
        }
        if (from is not null && at is not null && !File.Exists(FileOf(path)))
        {
            throw from.Error(at, $"no content file '{DisplayPath(path)}'");
        }
        return ReadDocument(path);
    }

    private Dictionary<string, string> SceneFiles()
    {
        if (_sceneFiles is not null)
        {
            return _sceneFiles;
        }
        var files = new Dictionary<string, string>(StringComparer.Ordinal);
        AddScenes(Root, files);
        if (_overlay is not null)
        {
            AddScenes(_overlay, files);
        }
        _sceneFiles = files;
        return files;
    }

    private static void AddScenes(string folder, Dictionary<string, string> files)
    {
        string dir = Path.Combine(folder, "scenes");
        if (!Directory.Exists(dir))
        {
            return;
        }
        foreach (string file in Directory.EnumerateFiles(dir, "*.yaml", SearchOption.AllDirectories))
        {
            string rel = Path.GetRelativePath(folder, file).Replace('\\', '/');
            rel = rel[..^".yaml".Length];
            files[Path.GetFileName(rel)] = rel;
        }
    }
}
