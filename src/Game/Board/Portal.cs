using System.Collections.Generic;
using System.Numerics;
using Tami.Engine.Diagnostics;
using Tami.Engine.Frame;
using Tami.Engine.Objects;
using Tami.Engine.Rendering;
using Tami.Game.Audio;
using Tami.Game.Grid;
using Tami.Game.Rhythm;

namespace Tami.Game.Board;

/// <summary>
/// A tappable half block whose open half holds a mouth: a ball heading into it leaves from the paired
/// portal's mouth a quarter unit after its collision clock, as a new ball of its colour and direction.
/// </summary>
public sealed class Portal : HalfBlock
{
    private static readonly Vector2 PortalOffset = new(0f, 0.35355338f);

    public SoundPlayer? teleportSound;
    public Portal? other;
    public Transform? portal;
    public ParticleSystem? teleportParticles;

    /// <summary>The mouths' looks, one per pair in the order the pairs come in the scene, so a player can tell which mouth leads where.</summary>
    public Sprite?[] mouthLooks = [];

    private readonly HashSet<Ball> _teleportedBalls = new();

    public Vector2 PortalPosition
    {
        get
        {
            Vector3 p = (portal ?? Transform).Position;
            return new Vector2(p.X, p.Y);
        }
    }

    protected override bool IsApproaching(Ball ball, int towardsCenterX, int towardsCenterY)
    {
        if (_teleportedBalls.Remove(ball))
        {
            return false;
        }
        return towardsCenterX == ball.MoveDirectionX || towardsCenterY == ball.MoveDirectionY;
    }

    protected override bool WillCollideInternal(Ball.Collision ballCollision) => true;

    public override bool ResolveCollision(Ball.Collision ballCollision)
    {
        if (FaceDirections.ContainsAny(ballCollision.comingFrom) || FaceDirections.ContainsAny(ballCollision.headingFor))
        {
            return base.ResolveCollision(ballCollision);
        }
        double quarter = ballCollision.config!.UnitDuration * 0.25;
        if (PhysicsManager.FixedClock < ballCollision.clock + quarter || other == null)
        {
            return other == null;
        }
        Ball newBall = ballCollision.ball!.Teleport(other.PortalPosition, ballCollision.clock + quarter);
        other._teleportedBalls.Add(newBall);
        teleportParticles?.Play();
        other.teleportParticles?.Play();
        teleportSound?.Play();
        return true;
    }

    /// <summary>Which pair of its scene this portal belongs to, counted in the scene's order from 0.</summary>
    public int PairIndex { get; private set; }

    protected override void Start()
    {
        base.Start();
        Pair();
        ShowPairLook();
    }

    /// <summary>
    /// A portal not paired by hand is paired with the other one of its scene when there are exactly
    /// two; a pair made by hand must name each other. A portal left without a partner only says so:
    /// balls heading into its mouth go on as if it were not there.
    /// </summary>
    private void Pair()
    {
        int count = 0;
        Portal? found = null;
        foreach (Portal p in Runtime.FindObjectsOfType<Portal>())
        {
            if (p.GameObject.Scene == GameObject.Scene)
            {
                count++;
                found = p == this ? found : p;
            }
        }
        if (other == null && count == 2 && found != null && (found.other == null || found.other == this))
        {
            other = found;
            found.other = this;
        }
        if (other == null)
        {
            EngineLog.Warning($"Portal '{Name}' has no partner ({count} portals in its scene, which pair by themselves only when there are two): balls heading into its mouth pass", this);
        }
        else if (other == this || (other.other != null && other.other != this))
        {
            EngineLog.Error($"Portal '{Name}' is paired with '{other.Name}', which is paired with '{(other.other == null ? "nothing" : other.other.Name)}'", this);
        }
    }

    /// <summary>
    /// Numbers the pairs by their first portal in the scene's order (a portal without a partner
    /// counts as a pair of its own) and gives the mouth its pair's look; pairs beyond the looks
    /// there are start over from the first, with a warning.
    /// </summary>
    private void ShowPairLook()
    {
        var seen = new HashSet<Portal>();
        int index = 0;
        foreach (Portal p in Runtime.FindObjectsOfType<Portal>())
        {
            if (p.GameObject.Scene != GameObject.Scene)
            {
                continue;
            }
            if (p == this || p == other)
            {
                break;
            }
            if (p.other == null || !seen.Contains(p.other))
            {
                index++;
            }
            seen.Add(p);
        }
        PairIndex = index;
        if (mouthLooks.Length == 0 || portal == null || portal.GameObject.GetComponent<SpriteRenderer>() is not SpriteRenderer mouth)
        {
            return;
        }
        if (index >= mouthLooks.Length)
        {
            EngineLog.Warning($"Portal '{Name}' is of pair {index + 1} of its scene, but portals have {mouthLooks.Length} looks: its mouth looks like another pair's", this);
        }
        mouth.sprite = LookOf(index) ?? mouth.sprite;
    }

    /// <summary>The mouth's look for the pair of that index, the looks starting over past the last; null without looks.</summary>
    public Sprite? LookOf(int pairIndex) => mouthLooks.Length == 0 ? null : mouthLooks[pairIndex % mouthLooks.Length];

    /// <summary>Where the mouth of a portal facing <paramref name="face"/> sits: in the open half, √2/4 from the centre.</summary>
    public static Vector2 MouthOffset(Orientation face)
    {
        Vector3 offset = Vector3.Transform(new Vector3(PortalOffset, 0f), face.AsDirections().Opposite().AsRotation());
        return new Vector2(offset.X, offset.Y);
    }

    protected override void AlignOrientation()
    {
        base.AlignOrientation();
        PlaceMouth();
    }

    private void PlaceMouth()
    {
        if (portal != null)
        {
            Vector2 offset = MouthOffset(faceOrientation);
            portal.LocalPosition = new Vector3(offset.X, offset.Y, portal.LocalPosition.Z);
        }
    }
}
