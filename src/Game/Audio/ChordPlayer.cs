using System.Collections.Generic;

namespace Tami.Game.Audio;

/// <summary>
/// Plays the note of a chord that matches its rank: all players of one chord are ordered by their
/// sort number, and the n-th plays note n (wrapping when there are more players than notes).
/// </summary>
public sealed class ChordPlayer : SoundPlayer
{
    public static readonly Dictionary<Chord, List<ChordPlayer>> ChordLayout = new();

    public Chord? chord;
    public int sortId;
    public Sound? note;

    private Chord? _registeredWith;
    private bool _ranked;

    public override Sound? Sound => note;

    protected override void Awake()
    {
        if (chord == null)
        {
            return;
        }
        if (!ChordLayout.TryGetValue(chord, out List<ChordPlayer>? players))
        {
            players = new List<ChordPlayer>();
            ChordLayout.Add(chord, players);
        }
        int i = 0;
        while (i < players.Count && players[i].sortId < sortId)
        {
            i++;
        }
        if (i < players.Count && players[i].sortId == sortId)
        {
            // A second player with the same number cannot be ranked: it gets no note.
            return;
        }
        players.Insert(i, this);
        _registeredWith = chord;
        _ranked = true;
    }

    protected override void Start()
    {
        base.Start();
        if (_ranked && _registeredWith is not null)
        {
            note = _registeredWith.GetNote(ChordLayout[_registeredWith].IndexOf(this));
        }
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (_registeredWith is null || !ChordLayout.TryGetValue(_registeredWith, out List<ChordPlayer>? players))
        {
            return;
        }
        players.Remove(this);
        if (players.Count == 0)
        {
            ChordLayout.Remove(_registeredWith);
        }
    }
}
