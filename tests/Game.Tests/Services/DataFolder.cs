using System;
using System.IO;
using Tami.Engine.Frame;

namespace Tami.Game.Tests.Services;

/// <summary>A fresh persistent data folder for one test, removed afterwards.</summary>
public sealed class DataFolder : IDisposable
{
    public DataFolder()
    {
        Root = Directory.CreateTempSubdirectory("tami-data-").FullName;
        Application.PersistentDataPath = Root;
    }

    public string Root { get; }

    public string PathOf(string name) => Path.Combine(Root, name);

    public byte[] Bytes(string name) => File.ReadAllBytes(PathOf(name));

    public void Dispose()
    {
        // Unset rather than restored: whatever was there before may be another test's folder, gone now.
        Application.PersistentDataPath = null;
        Directory.Delete(Root, recursive: true);
    }
}
