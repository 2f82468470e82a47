using Tami.Engine.Animation;
using Tami.Engine.Objects;
using Tami.Game.Board;

namespace Tami.Game.Music;

/// <summary>
/// Lets the music grow with the board: as the totem's lit stages rise, it sets the music state
/// machine's trigger "Lift " + the part for that stage (none below the first, then one per stage,
/// the last part for every stage above), and "Lift Off" when the stages fall back to nothing or no
/// board is open.
/// </summary>
public sealed class MusicIntensity : Behaviour
{
    public const string LIFT_PREFIX = "Lift ";

    public Animator? musicStateMachine;

    /// <summary>Part names for the totem stages 1, 2, …; stages past the end keep the last.</summary>
    public string[] stageParts = System.Array.Empty<string>();

    private int[] _stageTriggers = System.Array.Empty<int>();
    private int _offTrigger;
    private int _playing;

    protected override void Awake()
    {
        _stageTriggers = new int[stageParts.Length];
        for (int i = 0; i < stageParts.Length; i++)
        {
            _stageTriggers[i] = NameHash.Of(LIFT_PREFIX + stageParts[i]);
        }
        _offTrigger = NameHash.Of(LIFT_PREFIX + MusicManager.OFF);
    }

    protected override void Update()
    {
        Totem? totem = Totem.Instance;
        int stage = totem != null && totem.IsActiveAndEnabled ? System.Math.Min(totem.ActiveState, stageParts.Length) : 0;
        if (stage == _playing || musicStateMachine == null)
        {
            return;
        }
        _playing = stage;
        musicStateMachine.SetTrigger(stage == 0 ? _offTrigger : _stageTriggers[stage - 1]);
    }
}
