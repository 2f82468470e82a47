using System;
using System.Diagnostics;
using System.Globalization;
using System.IO;
using System.Runtime.InteropServices;
using Tami.Engine.Audio;
using Tami.Engine.Video;

namespace Tami.Desktop.Video;

/// <summary>
/// One film read through ffmpeg child processes, always started without a shell and with the film's
/// path as one argument of its own. Preparing probes the film and decodes its whole sound track;
/// pictures come from a decoder process that runs from the wanted frame to the end. A looping film
/// keeps a spare process waiting at its start (blocked on its full pipe after the first picture), so
/// the next pass begins without the wait for a process to start.
/// </summary>
internal sealed class FfmpegReader : IVideoReader
{
    private readonly FfmpegDecoder _decoder;
    private readonly string _path;
    private VideoInfo? _info;
    private Process? _pictures;
    private Stream? _pipe;
    private Process? _spare;
    private long _spareFrame = -1;
    private volatile bool _disposed;

    public FfmpegReader(FfmpegDecoder decoder, string path)
    {
        _decoder = decoder;
        _path = path;
    }

    public VideoInfo Prepare(int sampleRate)
    {
        if (!File.Exists(_path))
        {
            throw new VideoDecodeException($"no such file '{_path}'");
        }
        string probe = RunToText(_decoder.Ffprobe, "-v", "error", "-select_streams", "v:0", "-count_packets",
            "-show_entries", "stream=width,height,r_frame_rate,nb_read_packets", "-of", "csv=p=0", _path);
        string[] parts = probe.Trim().Split(',');
        if (parts.Length < 4 || !int.TryParse(parts[0], CultureInfo.InvariantCulture, out int width) ||
            !int.TryParse(parts[1], CultureInfo.InvariantCulture, out int height) ||
            !long.TryParse(parts[3], CultureInfo.InvariantCulture, out long frames) || width <= 0 || height <= 0 || frames <= 0)
        {
            throw new VideoDecodeException($"'{_path}' has no picture the decoder reads");
        }
        double rate = ParseRate(parts[2]);
        byte[] sound = RunToBytes(_decoder.Ffmpeg, "-v", "error", "-nostdin", "-i", _path, "-vn", "-f", "f32le", "-ac", "2",
            "-ar", sampleRate.ToString(CultureInfo.InvariantCulture), "-");
        AudioClip? clip = null;
        if (sound.Length >= 8)
        {
            float[] samples = new float[sound.Length / 8 * 2];
            MemoryMarshal.Cast<byte, float>(sound.AsSpan(0, samples.Length * 4)).CopyTo(samples);
            clip = AudioClip.Wrap(Path.GetFileName(_path), samples, 2, sampleRate);
        }
        _info = new VideoInfo(width, height, rate, frames, clip);
        return _info;
    }

    public void Start(long frame)
    {
        Stop();
        if (_spare is not null && _spareFrame == frame)
        {
            _pictures = _spare;
            _spare = null;
            _spareFrame = -1;
        }
        else
        {
            _pictures = LaunchPictures(frame);
        }
        _pipe = _pictures.StandardOutput.BaseStream;
    }

    public void Expect(long frame)
    {
        if (_spare is not null && _spareFrame == frame)
        {
            return;
        }
        End(_spare);
        _spare = LaunchPictures(frame);
        _spareFrame = frame;
    }

    public bool ReadFrame(Span<byte> rgba)
    {
        Stream? pipe = _pipe;
        if (pipe is null)
        {
            return false;
        }
        int filled = 0;
        while (filled < rgba.Length)
        {
            int n = pipe.Read(rgba[filled..]);
            if (n <= 0)
            {
                return false;
            }
            filled += n;
        }
        return true;
    }

    public void Stop()
    {
        Process? process = _pictures;
        _pictures = null;
        _pipe = null;
        End(process);
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        Stop();
        End(_spare);
        _spare = null;
    }

    private static void End(Process? process)
    {
        if (process is null)
        {
            return;
        }
        try
        {
            if (!process.HasExited)
            {
                process.Kill();
            }
        }
        catch (InvalidOperationException)
        {
            // It ended on its own meanwhile.
        }
        process.Dispose();
    }

    private Process LaunchPictures(long frame)
    {
        VideoInfo info = _info ?? throw new InvalidOperationException("Start before Prepare");
        string at = (frame / info.FrameRate).ToString("0.######", CultureInfo.InvariantCulture);
        return Launch(_decoder.Ffmpeg, "-v", "error", "-nostdin", "-ss", at, "-i", _path, "-an",
            "-f", "rawvideo", "-pix_fmt", "rgba", "-");
    }

    private static double ParseRate(string text)
    {
        string[] pq = text.Split('/');
        if (pq.Length == 2 && double.TryParse(pq[0], CultureInfo.InvariantCulture, out double p) &&
            double.TryParse(pq[1], CultureInfo.InvariantCulture, out double q) && p > 0 && q > 0)
        {
            return p / q;
        }
        throw new VideoDecodeException($"unreadable frame rate '{text}'");
    }

    private static Process Launch(string program, params string[] arguments)
    {
        var start = new ProcessStartInfo(program)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = false,
            CreateNoWindow = true,
        };
        foreach (string a in arguments)
        {
            start.ArgumentList.Add(a);
        }
        try
        {
            Process process = Process.Start(start) ?? throw new VideoDecodeException($"{program} did not start");
            // Its complaints are read, so a chatty decoder never stalls on a full pipe.
            process.ErrorDataReceived += (_, _) => { };
            process.BeginErrorReadLine();
            return process;
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            throw new VideoDecodeException($"{program} cannot be started: {e.Message}", e);
        }
    }

    private static byte[] RunToBytes(string program, params string[] arguments)
    {
        using Process process = Launch(program, arguments);
        using var buffer = new MemoryStream();
        process.StandardOutput.BaseStream.CopyTo(buffer);
        process.WaitForExit();
        if (process.ExitCode != 0)
        {
            throw new VideoDecodeException($"{Path.GetFileName(program)} cannot read it (status {process.ExitCode})");
        }
        return buffer.ToArray();
    }

    private static string RunToText(string program, params string[] arguments) =>
        System.Text.Encoding.UTF8.GetString(RunToBytes(program, arguments));
}
