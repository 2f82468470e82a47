using System;
using System.IO;
using Tami.Engine.Frame;

namespace Tami.Game.Tests.Services;

/// <summary>A fresh persistent data folder for one test, removed afterwards.</summary>
public sealed class DataFolder : IDisposable
{
    private readonly string _previous;

    public DataFolder()
    {
        Root = Directory.CreateTempSubdirectory("tami-data-").FullName;
        _previous = Application.PersistentDataPath;
        Application.PersistentDataPath = Root;
    }

    public string Root { get; }

    public string PathOf(string name) => Path.Combine(Root, name);

    public byte[] Bytes(string name) => File.ReadAllBytes(PathOf(name));

    public void Dispose()
    {
        Application.PersistentDataPath = _previous;
        Directory.Delete(Root, recursive: true);
    }
}
