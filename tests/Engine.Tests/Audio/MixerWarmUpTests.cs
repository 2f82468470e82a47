using Tami.Engine.Audio;
using Xunit;

namespace Tami.Engine.Tests.Audio;

public sealed class MixerWarmUpTests
{
    [Fact]
    public void EveryMethodOfTheMixersNamespaceCompilesAheadAndNoneBelowIt()
    {
        // A method the runtime refused would end the warm-up with an exception at every start.
        int mixer = MixerWarmUp.Prepare(typeof(AudioEngine).Assembly, typeof(AudioEngine).Namespace!);
        int music = MixerWarmUp.Prepare(typeof(AudioEngine).Assembly, typeof(Tami.Engine.Audio.Music.ScorePreloader).Namespace!);

        // The engine, its voices, rings, limiter and devices; the music's readers and renderers are counted apart.
        Assert.InRange(mixer, 300, 2000);
        Assert.InRange(music, 1, mixer);
        Assert.Equal(0, MixerWarmUp.Prepare(typeof(AudioEngine).Assembly, "Tami.Engine.NoSuchNamespace"));
    }
}
