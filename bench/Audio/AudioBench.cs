using System;
namespace Bench.Audio;
public static class AudioBench
{
    public static int Run(string[] args) => 0;
}
