using System;
using System.IO;
using Tami.Desktop.Audio;
using Xunit;

namespace Tami.Desktop.Tests.Audio;

public sealed class DeviceSettingsTests
{
    [Theory]
    // Nothing of the user's: ours alone.
    [InlineData("", "128", "2")]
    // Their choices in the general section stand, before any section or in its own.
    [InlineData("period_size = 512\n", "512", "2")]
    [InlineData("[general]\nperiods=4\n", "128", "4")]
    // The same keys in another section, or commented out, are not theirs to keep.
    [InlineData("[wave]\nperiod_size = 512\n", "128", "2")]
    [InlineData("#period_size = 512\n", "128", "2")]
    public void TheUsersSettingsAreMergedWithOursAndTheirChoicesWin(string user, string period, string periods)
    {
        string merged = DeviceSettings.Merge(user, 48000, 128);
        Assert.Equal(period, GeneralValue(merged, "period_size"));
        Assert.Equal(periods, GeneralValue(merged, "periods"));
        Assert.Contains(user, merged, StringComparison.Ordinal);
    }

    [Fact]
    public void TheUsersFileIsMergedForTheOpenAndTheEnvironmentRestoredAfter()
    {
        string folder = Directory.CreateTempSubdirectory("tami-settings-").FullName;
        string user = Path.Combine(folder, "mine.conf");
        File.WriteAllText(user, "[general]\nperiods = 3\n");
        string? before = Environment.GetEnvironmentVariable("ALSOFT_CONF");
        try
        {
            NativeEnvironment.Set("ALSOFT_CONF", user);
            string seen = DeviceSettings.WithPeriod(48000, 128, () => File.ReadAllText(Environment.GetEnvironmentVariable("ALSOFT_CONF")!));
            Assert.Equal("128", GeneralValue(seen, "period_size"));
            Assert.Equal("3", GeneralValue(seen, "periods"));
            Assert.Equal(user, Environment.GetEnvironmentVariable("ALSOFT_CONF"));
        }
        finally
        {
            if (before is null)
            {
                NativeEnvironment.Unset("ALSOFT_CONF");
            }
            else
            {
                NativeEnvironment.Set("ALSOFT_CONF", before);
            }
            Directory.Delete(folder, recursive: true);
        }
    }

    // The value the library would read: the last one for the key in the general section.
    private static string? GeneralValue(string text, string key)
    {
        string section = "general";
        string? value = null;
        foreach (string raw in text.Split('\n'))
        {
            string line = raw.Trim();
            if (line.StartsWith('[') && line.EndsWith(']'))
            {
                section = line[1..^1].Trim().ToLowerInvariant();
                continue;
            }
            int eq = line.IndexOf('=', StringComparison.Ordinal);
            if (section == "general" && eq > 0 && !line.StartsWith('#') && line[..eq].Trim() == key)
            {
                value = line[(eq + 1)..].Trim();
            }
        }
        return value;
    }
}
