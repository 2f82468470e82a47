using System;
using System.IO;
using Tami.Engine.Diagnostics;
using Tami.Engine.Tests;
using Tami.Game.Services.Files;
using Tami.Game.Services.Logging;
using Xunit;

namespace Tami.Game.Tests.Services;

public sealed class FileManagerTests : RuntimeTest, IDisposable
{
    private readonly DataFolder _data = new();

    public static TheoryData<string, string> Formats => new()
    {
        { nameof(FileManagerNativeText), "61 62 63" },
        { nameof(FileManagerNativeBinary), "03 00 00 00 61 62 63" },
        { nameof(FileManagerObfuscator), "10 00 00 00 00 41 00 47 00 45 00 41 00 59 00 67 00 42 00 6A" },
    };

    [Theory]
    [MemberData(nameof(Formats))]
    public void ABCIsStoredInTheBytesOfEachFormat(string manager, string hex)
    {
        IFileManager files = Make(manager);
        files.Write("abc.dat", "abc");

        Assert.Equal(hex, Hex(_data.Bytes("abc.dat")));
        Assert.Equal("abc", files.Read("abc.dat"));
        Assert.False(File.Exists(_data.PathOf("abc.dat" + FileManagerNative.TEMPORARY_SUFFIX)));
    }

    [Theory]
    [InlineData(nameof(FileManagerNativeText))]
    [InlineData(nameof(FileManagerNativeBinary))]
    [InlineData(nameof(FileManagerObfuscator))]
    public void AnyTextComesBackAsItWasWritten(string manager)
    {
        IFileManager files = Make(manager);
        foreach (string text in new[] { string.Empty, "{\n  \"levelUnlocked\": 3\n}", "Ünïcødé 🎵 𝄞 日本語" })
        {
            files.Write("text.dat", text);
            Assert.True(files.Exists("text.dat"));
            Assert.Equal(text, files.Read("text.dat"));
        }
        files.Delete("text.dat");
        Assert.False(files.Exists("text.dat"));
    }

    [Fact]
    public void TheEmptyTextIsFourZeroBytesInTheBinaryFormat()
    {
        Make(nameof(FileManagerNativeBinary)).Write("empty.dat", string.Empty);
        Assert.Equal("00 00 00 00", Hex(_data.Bytes("empty.dat")));
    }

    [Fact]
    public void AFileThatIsNotInTheObfuscatedFormatReadsAsNothingWithAWarning()
    {
        Make(nameof(FileManagerNativeText)).Write("plain.dat", "{\"muted\":true}");

        Assert.Null(Make(nameof(FileManagerObfuscator)).Read("plain.dat"));
        Assert.Contains(Log.Lines, l => l.Type == LogType.Warning && l.Text.StartsWith("Load Game: ", StringComparison.Ordinal));
        Assert.Equal("{\"muted\":true}", File.ReadAllText(_data.PathOf("plain.dat")));
    }

    [Fact]
    public void ALengthPrefixBeyondTheEndYieldsTheBytesThatAreThere()
    {
        File.WriteAllBytes(_data.PathOf("short.dat"), new byte[] { 0x09, 0, 0, 0, 0x61, 0x62 });
        Assert.Equal("ab", Make(nameof(FileManagerNativeBinary)).Read("short.dat"));
    }

    [Fact]
    public void AMissingFileReadsAsNothingWithAWarning()
    {
        Assert.Null(Make(nameof(FileManagerObfuscator)).Read("missing.dat"));
        Assert.Contains(Log.Lines, l => l.Type == LogType.Warning && l.Text.StartsWith("Load Game: ", StringComparison.Ordinal));
    }

    [Fact]
    public void TheNullManagerHasNothingAndReadsTheEmptyText()
    {
        var files = ServiceRig.Asset<FileManagerNull>();
        files.Write("x.dat", "abc");
        Assert.False(files.Exists("x.dat"));
        Assert.Equal(string.Empty, files.Read("x.dat"));
        Assert.Empty(Directory.GetFiles(_data.Root));
    }

    [Fact]
    public void TheDecoratorLogsEachOperationWithItsTag()
    {
        var inner = ServiceRig.Asset<FileManagerObfuscator>();
        var full = ServiceRig.Asset<FileManagerPreviewable>();
        full.fullgameService.Assign(inner);
        var decorator = ServiceRig.Asset<FileManagerDecorator>();
        decorator.Wrap(full);
        decorator.logFileContents = true;
        ServiceRig.Register(logger: ServiceRig.Asset<LoggerNative>(), file: decorator);

        Assert.Equal("Decorator<Full<FileManagerObfuscator>>", decorator.Name);
        decorator.Write("d.dat", "abc");
        decorator.Exists("d.dat");
        decorator.Read("nothing.dat");
        decorator.Delete("d.dat");

        const string tag = "[Full<FileManagerObfuscator>] ";
        Assert.Equal(
            new[]
            {
                tag + "WriteFile",
                tag + "Stats: 'd.dat': 3 bytes",
                tag + "FileContent:\n==========\nabc\n==========",
                tag + "Exists?",
                tag + "Exists: 'd.dat': True",
                tag + "ReadFile",
                "Load Game: " + MissingMessage("nothing.dat"),
                tag + "Stats: 'nothing.dat': <NULL> bytes",
                tag + "FileContent:\n==========\n\n==========",
                tag + "DeleteFile 'd.dat'",
            },
            Log.Lines.ConvertAll(l => l.Text));
    }

    public new void Dispose()
    {
        base.Dispose();
        _data.Dispose();
    }

    private string MissingMessage(string name)
    {
        try
        {
            using FileStream s = File.OpenRead(_data.PathOf(name));
            return string.Empty;
        }
        catch (FileNotFoundException e)
        {
            return e.Message;
        }
    }

    private static string Hex(byte[] bytes) => BitConverter.ToString(bytes).Replace('-', ' ');

    private static IFileManager Make(string manager) => manager switch
    {
        nameof(FileManagerNativeText) => ServiceRig.Asset<FileManagerNativeText>(),
        nameof(FileManagerNativeBinary) => ServiceRig.Asset<FileManagerNativeBinary>(),
        _ => ServiceRig.Asset<FileManagerObfuscator>(),
    };
}
