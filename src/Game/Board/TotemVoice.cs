using Tami.Engine.Audio;
using Tami.Game.Audio;

namespace Tami.Game.Board;

/// <summary>The totem's sounds: a climb or a looping sink while it moves, and on arrival up a chime for the stage reached.</summary>
public sealed class TotemVoice
{
    private readonly AudioSource? _move;
    private readonly AudioSource? _chimes;
    private readonly ClipPlayer? _ascend;
    private readonly ClipPlayer? _descend;
    private readonly TotemSound[] _stageSounds;

    /// <param name="stageSounds">Entry n − 1 holds the stage chimes of a totem with n slices.</param>
    public TotemVoice(AudioSource? move, AudioSource? chimes, ClipPlayer? ascend, ClipPlayer? descend, TotemSound[] stageSounds)
    {
        _move = move;
        _chimes = chimes;
        _ascend = ascend;
        _descend = descend;
        _stageSounds = stageSounds;
    }

    public void StartMove(bool ascending)
    {
        Sound? sound = (ascending ? _ascend : _descend)?.Sound;
        if (_move == null || sound == null)
        {
            return;
        }
        _move.Stop();
        _move.Volume = sound.Volume;
        _move.Loop = !ascending;
        _move.Clip = sound.Clip;
        _move.Play();
    }

    public void StopMove() => _move?.Stop();

    /// <summary>The chime of reaching <paramref name="stage"/> (1..3) with <paramref name="slices"/> slices.</summary>
    public void Chime(int slices, int stage)
    {
        if (stage <= 0 || _chimes == null || slices < 1 || slices > _stageSounds.Length)
        {
            return;
        }
        AudioClip? clip = _stageSounds[slices - 1][stage - 1];
        if (clip is not null)
        {
            _chimes.PlayOneShot(clip);
        }
    }
}
